/*
 * Checks how .NET types registered in a LuaTypeRegistry behave from Lua scripts: overload choice,
 * error texts, object identity and lifetime, collections, delegates and value types. Most tests
 * build a registry, open a LuaTestState on it, run a script and compare a global it leaves behind,
 * usually named result. Asserts inside a script surface as a LuaException and fail the test. The
 * bound classes are shared fixtures with some static state, but registries and Lua states are made
 * afresh in each test.
 */
using Kiln.Lua.Binding;

namespace Kiln.Lua.Tests.Binding;

public class LuaTypeRegistryTests
{
    /// <summary>
    /// Returns a new registry on each call, because tests add types or hooks to it and a type can
    /// be added only once. Constructible lets scripts create objects with Calc() or Calc.New().
    /// </summary>
    private static LuaTypeRegistry Registry() => new LuaTypeRegistry()
        .Add<Calc>(new LuaTypeOptions { Constructible = true })
        .Add<DerivedCalc>(new LuaTypeOptions { Constructible = true })
        .Add<Facing>()
        .Add<Widget>(new LuaTypeOptions { Constructible = true });

    /// <summary>
    /// The choice follows the Lua value, not how it is written: 2.0 has an exact integer value and
    /// takes the int overload, while 2.5 takes double. Nil would fit string, Calc and Action, and
    /// string wins. A table with x, y and z counts as a Vector3. On DerivedCalc the int overload of
    /// the derived class hides the base one, but a string still finds the inherited overload.
    /// </summary>
    [Theory]
    [InlineData("c:Pick()", "()")]
    [InlineData("c:Pick(1)", "int")]
    [InlineData("c:Pick(2.0)", "int")]
    [InlineData("c:Pick(2.5)", "double")]
    [InlineData("c:Pick('s')", "string")]
    [InlineData("c:Pick(nil)", "string")]
    [InlineData("c:Pick(true)", "bool")]
    [InlineData("c:Pick(c)", "Calc")]
    [InlineData("c:Pick(Calc())", "Calc")]
    [InlineData("c:Pick(function() end)", "function")]
    [InlineData("c:Pick({x = 1, y = 2, z = 3})", "Vector3")]
    [InlineData("c:Pick(1, 2)", "int,int")]
    [InlineData("c:Pick(1, 'b')", "int,string")]
    [InlineData("c:Optional(1)", "1,10")]
    [InlineData("c:Optional(1, 2)", "1,2")]
    [InlineData("DerivedCalc():Pick(1)", "derived int")]
    [InlineData("DerivedCalc():Pick('s')", "string")]
    public void Overloads_are_chosen_by_argument_count_and_Lua_types(string call, string expected)
    {
        using var lua = new LuaTestState(Registry());
        Assert.Equal(expected, lua.Eval<string>($"local c = Calc() result = {call}"));
    }

    [Fact]
    public void No_matching_overload_names_the_method_and_the_argument_types()
    {
        using var lua = new LuaTestState(Registry());
        // The leading @ marks the chunk name as a file name, so Lua puts calls.lua and the line in
        // front of the message.
        var ex = Assert.Throws<LuaException>(() => lua.State.DoString("Calc():Pick({}, 1, 2)", "@calls.lua"));
        Assert.Equal("calls.lua:1: no overload of 'Calc.Pick' takes (table, number, number)", ex.Message);
    }

    /// <summary>
    /// A suggestion appears for a name that differs in case or by one letter, and none for Nope,
    /// which resembles no member. Argument numbers leave out self: in c:Mul3(1, 'x', 3) the bad one
    /// is #2. Calling with a dot instead of a colon passes 1 as self, hence the bad self error. An
    /// assigned value is reported as argument #1. A number such as 1.5 is refused for an int
    /// parameter, not rounded.
    /// </summary>
    [Theory]
    [InlineData("c.ReadOnlyValue = 1", "calls.lua:1: 'Calc.ReadOnlyValue' is read-only")]
    [InlineData("c.Fixed = 1", "calls.lua:1: 'Calc.Fixed' is read-only")]
    [InlineData("c.Pick = 1", "calls.lua:1: 'Calc.Pick' is read-only")]
    [InlineData("local x = c.Alpha", "calls.lua:1: 'Calc.Alpha' is write-only")]
    [InlineData("local x = c.Nope", "calls.lua:1: 'Calc' has no member 'Nope'")]
    [InlineData("c.Nope = 1", "calls.lua:1: 'Calc' has no member 'Nope'")]
    [InlineData("local x = c.name", "calls.lua:1: 'Calc' has no member 'name' (did you mean 'Name'?)")]
    [InlineData("c:Mull3(1, 2, 3)", "calls.lua:1: 'Calc' has no member 'Mull3' (did you mean 'Mul3'?)")]
    [InlineData("Calc.twice(1)", "calls.lua:1: 'Calc' has no static member 'twice' (did you mean 'Twice'?)")]
    [InlineData("Calc.new()", "calls.lua:1: 'Calc' has no static member 'new' (did you mean 'New'?)")]
    [InlineData("Calc.Key = 'x'", "calls.lua:1: 'Calc.Key' is read-only")]
    [InlineData("Calc.Twice = 1", "calls.lua:1: 'Calc.Twice' is read-only")]
    [InlineData("Facing.Down = 9", "calls.lua:1: cannot assign 'Down': 'Facing' is read-only")]
    [InlineData("c:Mul3(1, 'x', 3)", "calls.lua:1: bad argument #2 to 'Calc.Mul3' (number expected, got string)")]
    [InlineData("c.Mul3(1, 2, 3)", "calls.lua:1: calling 'Calc.Mul3' on bad self (Calc expected, got number)")]
    [InlineData("Calc.Twice(1.5)", "calls.lua:1: bad argument #1 to 'Calc.Twice' (number has no integer representation)")]
    [InlineData("c.Name = {}", "calls.lua:1: bad argument #1 to 'Calc.Name' (string expected, got table)")]
    [InlineData("c:Pick(Widget())", "calls.lua:1: no overload of 'Calc.Pick' takes (Widget)")]
    public void Member_misuse_raises_a_Lua_error_naming_the_member(string code, string message)
    {
        using var lua = new LuaTestState(Registry());
        var ex = Assert.Throws<LuaException>(() => lua.State.DoString("local c = Calc()\n" + code, "@calls.lua"));
        Assert.Equal(message.Replace("calls.lua:1:", "calls.lua:2:", StringComparison.Ordinal), ex.Message);
    }

    [Fact]
    public void Properties_fields_constants_statics_and_constructors_are_reachable()
    {
        using var lua = new LuaTestState(Registry());

        // The native closures keep working however often .NET collects: their .NET side is held by the state.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Created is static and counts objects from other tests too, so the script sets it to 100
        // after its own constructions and reads it straight back. The Chinese name checks that
        // text outside ASCII survives the trip both ways.
        lua.State.DoString("""
            local a = Calc()
            local b = Calc.New("named")
            assert(a.Name == "" and b.Name == "named")
            a.Name = "中文名"
            a.Field = 5
            a.Alpha = 0.5
            assert(a.Field == 5 and a.Fixed == 7 and a.ReadOnlyValue == 42 and a.AlphaSeen == 0.5)
            assert(Calc.Key == "k" and Calc.Twice(21) == 42)
            Calc.Created = 100
            created = Calc.Created
            name = a.Name
            tostring_value = tostring(b)
            """, "=test");
        Assert.Equal(100, lua.State.GetGlobal<int>("created"));
        Assert.Equal("中文名", lua.State.GetGlobal<string>("name"));
        Assert.Equal("Calc(named)", lua.State.GetGlobal<string>("tostring_value"));
    }

    [Fact]
    public void Derived_instances_see_base_members_and_unregistered_subclasses_use_the_nearest_registered_base()
    {
        // Only Calc is registered here. The DerivedCalc instance is therefore bound as a Calc:
        // inherited members work, and Extra is reported as missing on 'Calc', the type the script
        // sees.
        using var lua = new LuaTestState(new LuaTypeRegistry().Add<Calc>());
        lua.State.SetGlobal("d", new DerivedCalc { Name = "d" });
        Assert.Equal("d:42", lua.Eval<string>("result = d.Name .. ':' .. d.ReadOnlyValue"));
        var ex = Assert.Throws<LuaException>(() => lua.State.DoString("d:Extra()", "=test"));
        Assert.Contains("'Calc' has no member 'Extra'", ex.Message, StringComparison.Ordinal);

        // With both types registered the same object offers its own members and the inherited
        // ones.
        using var both = new LuaTestState(Registry());
        both.State.SetGlobal("d", new DerivedCalc { Name = "d" });
        Assert.Equal("extra d", both.Eval<string>("result = d:Extra() .. ' ' .. d.Name"));
    }

    [Fact]
    public void Enums_are_integer_tables_and_enum_members_take_and_give_integers()
    {
        using var lua = new LuaTestState(Registry());
        // Facing is a table of integers, so Describe(2) receives Right, and reading c.Facing gives
        // 3 after Up was assigned.
        lua.State.DoString("""
            assert(Facing.Down == 0 and Facing.Up == 3 and math.type(Facing.None) == "integer")
            local c = Calc()
            assert(c.Facing == Facing.Left)
            c.Facing = Facing.Up
            result = Calc.Describe(2) .. "," .. c.Facing
            """, "=test");
        Assert.Equal("Right,3", lua.State.GetGlobal<string>("result"));
    }

    [Fact]
    public void Out_and_ref_parameters_come_back_as_extra_results()
    {
        using var lua = new LuaTestState(Registry());
        // The return value comes first, followed by the out and ref values in order; the script
        // does not pass the out argument. TryHalf(10) gives true and 5, TryHalf(7) gives false and
        // 3, and Swap(1, 2) gives 2 and 1, which join to true5false321.
        lua.State.DoString("""
            local c = Calc()
            local ok, half = c:TryHalf(10)
            local odd, rounded = c:TryHalf(7)
            local a, b = c:Swap(1, 2)
            result = tostring(ok) .. half .. tostring(odd) .. rounded .. a .. b
            """, "=test");
        Assert.Equal("true5false321", lua.State.GetGlobal<string>("result"));
    }

    [Fact]
    public void A_NET_exception_becomes_a_Lua_error_with_type_and_message()
    {
        using var lua = new LuaTestState(Registry());
        // The same failure is seen from both sides. Inside Lua pcall receives text with the script
        // position, the exception type and its message. When nothing in Lua catches it, .NET gets
        // a LuaException that also keeps the original exception and the Lua traceback.
        lua.State.DoString("""
            local ok, err = pcall(function() Calc():Fail() end)
            caught = err
            function fails() Calc():Fail() end
            """, "@ex.lua");
        Assert.Equal("ex.lua:1: System.InvalidOperationException: boom", lua.State.GetGlobal<string>("caught"));

        // Declared after lua, so it is disposed first, while the state it refers to is still open.
        using var fails = lua.State.GetFunction("fails")!;
        var ex = Assert.Throws<LuaException>(() => fails.Call());
        Assert.Equal("ex.lua:3: System.InvalidOperationException: boom", ex.Message);
        Assert.IsType<InvalidOperationException>(ex.InnerException);
        Assert.Contains("ex.lua:3: in function 'fails'", ex.LuaTraceback, StringComparison.Ordinal);
    }

    [Fact]
    public void The_same_object_is_the_same_userdata_and_equality_is_object_equality()
    {
        using var lua = new LuaTestState(Registry());
        var calc = new Calc();
        lua.State.SetGlobal("a", calc);
        lua.State.SetGlobal("b", calc);
        // Rawequal skips any __eq metamethod, so it shows that one .NET object has one userdata,
        // even when a method returns it again. Calc does not override Equals, so a new instance
        // differs from a.
        lua.State.DoString("""
            assert(rawequal(a, b) and a == b and a:Self() == a and rawequal(a:Self(), a))
            assert(Calc() ~= a)
            """, "=test");
        Assert.Same(calc, lua.State.GetGlobal<Calc>("a"));
    }

    [Fact]
    public void Userdata_collected_by_Lua_release_their_handles()
    {
        using var lua = new LuaTestState(Registry());
        // Collecting first gives a steady baseline, without leftovers from setting up the state.
        lua.State.Collect();
        var before = lua.State.HandleCount;
        lua.State.DoString("keep = Calc() for i = 1, 200 do local c = Calc() c.Field = i end", "=test");
        // The object in keep and the 200 from the loop each hold a handle. The exact count relies
        // on no garbage collection having run during the loop.
        Assert.Equal(before + 201, lua.State.HandleCount);

        lua.State.Collect();
        // The loop objects are unreachable and gone; only the one in the global keep still has its
        // handle.
        Assert.Equal(before + 1, lua.State.HandleCount);

        lua.State.DoString("keep = nil", "=test");
        lua.State.Collect();
        Assert.Equal(before, lua.State.HandleCount);
    }

    [Fact]
    public void Null_objects_push_as_nil_equal_nothing_and_isnull_reports_them()
    {
        var registry = Registry();
        // The hook decides which live .NET objects count as null, here widgets marked as
        // destroyed. It has to be set before the state is opened on this registry in this test.
        registry.IsNullObject = o => o is Widget { Destroyed: true };
        using var lua = new LuaTestState(registry);
        lua.State.DoString("""
            w = Widget():Make(1)
            other = Widget():Make(2)
            same = w
            assert(not isnull(w) and isnull(nil) and not isnull(0) and not isnull({}))
            """, "=test");
        // Last is the widget made second, so this marks other; the one in w is fetched and marked
        // next.
        Widget.Last!.Destroyed = true;
        var first = lua.State.GetGlobal<Widget>("w")!;
        first.Destroyed = true;
        // Both objects were already in Lua when they were marked. They remain userdata there, so
        // isnull is the way to detect them, and == between them is false. A new widget is not
        // affected.
        lua.State.DoString("""
            assert(isnull(w), "destroyed object is null")
            assert(isnull(other), "second destroyed object is null")
            assert(not (w == other), "destroyed objects equal nothing")
            assert(Widget():Make(3) ~= nil)
            """, "=test");
        // An object that is already destroyed when it is pushed arrives as a real nil, unlike one
        // that was pushed earlier.
        lua.State.SetGlobal("pushed", first);
        Assert.True(lua.Eval<bool>("result = pushed == nil"));
    }

    [Fact]
    public void Collections_index_from_zero_have_a_length_and_iterate_with_pairs()
    {
        using var lua = new LuaTestState(Registry());
        // Lists and arrays keep .NET's zero-based index, also in pairs, so the sum is 0*1 + 1*20 +
        // 2*3 + 3*4 = 38. A missing dictionary key reads as nil instead of raising an error. The
        // keys are sorted because a dictionary promises no order. In the result, Sum({1, 2, 3}) is
        // 6, Count({5, 6}) is 2, Weigh is 2 + 3 = 5, and Sum(list) is 1 + 20 + 3 + 4 = 28, which
        // shows that a bound list is accepted where a table would be.
        lua.State.DoString("""
            local c = Calc()
            local list = c:MakeList(3)
            assert(#list == 3 and list[0] == 1 and list[2] == 3 and list.Count == 3)
            list[1] = 20
            list:Add(4)
            local sum = 0
            for i, v in pairs(list) do sum = sum + i * v end
            assert(sum == 0 * 1 + 1 * 20 + 2 * 3 + 3 * 4, sum)
            local map = c:MakeMap()
            assert(map["a"] == 1 and map.b == 2 and map.zzz == nil and map.Count == 2)
            map["c"] = 3
            local keys = {}
            for k, v in pairs(map) do keys[#keys + 1] = k .. v end
            table.sort(keys)
            local array = c:MakeArray()
            assert(#array == 3 and array[1] == 20 and array.Length == 3)
            result = table.concat(keys, ",") .. ";" .. c:Sum({1, 2, 3}) .. ";" .. c:Count({5, 6}) .. ";" ..
                c:Weigh({x = 2, y = 3}) .. ";" .. c:Sum(list)
            """, "=test");
        Assert.Equal("a1,b2,c3;6;2;5;28", lua.State.GetGlobal<string>("result"));
    }

    [Fact]
    public void Lua_functions_become_delegates_of_any_type()
    {
        using var lua = new LuaTestState(Registry());
        // One script converts functions to Action, Func, Comparison, Predicate and a custom
        // delegate. The comparison b - a sorts in descending order, giving 3, 2, 1, and three of
        // the five numbers are even. Formatter passes 3 and "x", which gives xxx. Stored keeps its
        // delegate after the assignment, so both .NET (41 + 1) and the script (1 + 1) can call it
        // later.
        lua.State.DoString("""
            local c = Calc()
            local seen
            c:Run(function(x) seen = x * 3 end, 7)
            local doubled = c:Apply(function(x) return x * 2 end, 21)
            local sorted = c:SortWith({3, 1, 2}, function(a, b) return b - a end)
            local evens = c:CountIf({1, 2, 3, 4, 6}, function(v) return v % 2 == 0 end)
            local text = c:Format(function(n, s) return string.rep(s, n) end)
            c.Stored = function(x) return x + 1 end
            local stored = c:CallStored(41)
            assert(c.Stored(1) == 2)
            result = table.concat({seen, doubled, sorted[0], sorted[1], sorted[2], evens, text, stored}, ",")
            """, "=test");
        Assert.Equal("21,42,3,2,1,3,xxx,42", lua.State.GetGlobal<string>("result"));
    }

    [Fact]
    public void A_Lua_error_inside_a_delegate_surfaces_through_the_bound_call()
    {
        using var lua = new LuaTestState(Registry());
        // The error crosses from Lua through the .NET method Apply and back into Lua. It keeps its
        // own text and line, with no exception type in front, unlike an error that starts in .NET.
        lua.State.DoString("""
            local ok, err = pcall(function()
              Calc():Apply(function(x) error("inner failure") end, 1)
            end)
            result = err
            """, "@delegate.lua");
        Assert.Equal("delegate.lua:2: inner failure", lua.State.GetGlobal<string>("result"));
    }

    [Fact]
    public void Function_fields_hold_references_and_object_fields_keep_tables()
    {
        using var lua = new LuaTestState(Registry());
        var calc = new Calc();
        lua.State.SetGlobal("c", calc);
        lua.State.DoString("""
            c.onDone = function(code) done = code end
            c.data = { tag = "t" }
            """, "=test");
        // The script's function is now held by a .NET field and can be called after the script has
        // ended.
        Assert.NotNull(calc.onDone);
        calc.CallDone(5);
        Assert.Equal(5, lua.State.GetGlobal<int>("done"));
        // An object field holds the Lua table itself, so both reads give the same table and not
        // copies.
        Assert.True(lua.Eval<bool>("result = c.data.tag == 't' and rawequal(c.data, c.data)"));
        calc.onDone!.Release();
        // Release cannot clear the field, which still points to the object. The comparison is true
        // because == treats a released function as null, so Assert.Null, which checks the
        // reference, would not do here.
        Assert.True(calc.onDone == null);
    }

    [Fact]
    public void Vectors_travel_as_tables_and_custom_value_types_use_their_marshaller()
    {
        var registry = Registry().Add<Painter>(new LuaTypeOptions { Constructible = true });
        // Registers a pair of functions for Color4: the first pushes a value as a table, the
        // second reads one back. They must agree on the field names, since nothing else links
        // them.
        registry.AddValueType(
            static (LuaStack stack, in Color4 c) =>
            {
                // Asks for no array slots and four named ones. The new table is on top of the
                // stack, which is why the fields are set at index -1.
                stack.CreateTable(0, 4);
                stack.SetNumberField(-1, "r"u8, c.R);
                stack.SetNumberField(-1, "g"u8, c.G);
                stack.SetNumberField(-1, "b"u8, c.B);
                stack.SetNumberField(-1, "a"u8, c.A);
            },
            static (stack, index) => new Color4
            {
                R = (float)stack.GetNumberField(index, "r"u8),
                G = (float)stack.GetNumberField(index, "g"u8),
                B = (float)stack.GetNumberField(index, "b"u8),
                A = (float)stack.GetNumberField(index, "a"u8, 1),
            },
            luaName: "Color");
        using var lua = new LuaTestState(registry);
        // Move adds 10 and 20 to x and y and keeps z, giving 11, 22 and 3. Tint receives no a, so
        // the reader's default of 1 applies and comes back unhalved, while r and g are halved. The
        // components are floats, so Lua prints 11.0 and not 11.
        lua.State.DoString("""
            local c = Calc()
            local v = c:Move({x = 1, y = 2, z = 3}, {x = 10, y = 20})
            c.Position = v
            local t = Painter():Tint({r = 1, g = 0.5, b = 0})
            result = v.x .. "," .. v.y .. "," .. v.z .. ";" .. c.Position.y .. ";" .. t.r .. "," .. t.g .. "," .. t.a
            """, "=test");
        Assert.Equal("11.0,22.0,3.0;22.0;0.5,0.25,1.0", lua.State.GetGlobal<string>("result"));
    }

    [Fact]
    public void Options_filter_members_and_force_read_only_or_write_only()
    {
        // The filter is asked about constructors as well, so they have to be let through for
        // Calc() to work.
        var registry = new LuaTypeRegistry().Add<Calc>(new LuaTypeOptions
        {
            Constructible = true,
            MemberFilter = m => m is System.Reflection.ConstructorInfo || m.Name is "Name" or "Field" or "Mul3",
            ReadOnlyMembers = ["Name"],
            WriteOnlyMembers = ["Field"],
        });
        using var lua = new LuaTestState(registry);
        lua.State.DoString("c = Calc() c.Field = 3 assert(c:Mul3(1, 2, 3) == 6 and c.Name == '')", "=test");
        // Lua may not read Field here, so the written value is checked from .NET.
        Assert.Equal(3, lua.State.GetGlobal<Calc>("c")!.Field);
        // A member that was filtered out gives the same error as one that does not exist. The = in
        // the chunk name makes Lua show the name as it stands.
        foreach (var (code, message) in new[]
                 {
                     ("c.Name = 'x'", "'Calc.Name' is read-only"),
                     ("local v = c.Field", "'Calc.Field' is write-only"),
                     ("c:Pick(1)", "'Calc' has no member 'Pick'"),
                     ("Calc.Twice(1)", "'Calc' has no static member 'Twice'"),
                 })
        {
            var ex = Assert.Throws<LuaException>(() => lua.State.DoString(code, "=test"));
            Assert.Equal("test:1: " + message, ex.Message);
        }
    }

    [Fact]
    public void Registering_twice_or_an_open_generic_is_refused()
    {
        // A type is refused the second time even under another name. An open generic such as
        // List<> is refused because it is no type an object can have.
        var registry = new LuaTypeRegistry().Add<Calc>();
        Assert.Throws<ArgumentException>(() => registry.Add<Calc>());
        Assert.Throws<ArgumentException>(() => registry.Add(typeof(List<>)));
        Assert.Throws<ArgumentException>(() => registry.Add<Calc>(new LuaTypeOptions { Name = "Other" }));
    }

    [Fact]
    public void Bound_methods_work_inside_coroutines()
    {
        using var lua = new LuaTestState(Registry());
        // The first call doubles 10 and yields 20. The second resumes with x still 20 and returns
        // 21 + 1 = 22, and the two add up to 42. Both callbacks run while the coroutine is active,
        // so a delegate call has to work on the coroutine's own stack and leave it fit for
        // yielding.
        Assert.Equal(42, lua.Eval<int>("""
            local co = coroutine.wrap(function(c)
              local x = c:Apply(function(v) return v * 2 end, 10)
              coroutine.yield(x)
              return c:Apply(function(v) return v + 1 end, x + 1)
            end)
            local c = Calc()
            result = co(c) + co()
            """));
    }

    /// <summary>
    /// A form lists the fields of a struct with a getter and a setter each, and its template
    /// supplies the value of any field a table lacks. Setters take the struct by ref; otherwise
    /// they would change a copy. This must stay above ShelfForm, because static fields are
    /// initialised in textual order and ShelfForm would otherwise be built with null.
    /// </summary>
    private static readonly LuaTableForm<Slot> SlotForm = new("Slot", new Slot { Weight = 1 },
        LuaTableField.Number("weight", static (in Slot v) => v.Weight, static (ref Slot v, double x) => v.Weight = (float)x),
        LuaTableField.Integer("count", static (in Slot v) => v.Count, static (ref Slot v, int x) => v.Count = x));

    /// <summary>
    /// The nested slot here has a count of 7, unlike SlotForm's own template with 0, so a test can
    /// tell which template a default came from.
    /// </summary>
    private static readonly LuaTableForm<Shelf> ShelfForm = new("Shelf", new Shelf { Top = new Slot { Weight = 1, Count = 7 }, Row = 3 },
        LuaTableField.Value("top", SlotForm, static (in Shelf v) => v.Top, static (ref Shelf v, Slot x) => v.Top = x),
        LuaTableField.Integer("row", static (in Shelf v) => v.Row, static (ref Shelf v, int x) => v.Row = x));

    /// <summary>
    /// Missing fields come from the Shelf template, so an empty table gives 1, 7 and 3. A value of
    /// the wrong type, such as row = 'x' or a string for top, counts as missing and raises no
    /// error. Integer fields round to the nearest number: 2.6 becomes 3 and 5.4 becomes 5, where an
    /// int parameter would refuse a fraction.
    /// </summary>
    [Theory]
    [InlineData("{top = {weight = 2.5, count = 4}, row = 1}", 2.5f, 4, 1, "2.5|4|1|integer")]
    [InlineData("{}", 1f, 7, 3, "1.0|7|3|integer")]
    [InlineData("{top = {count = 2.6}, row = 'x'}", 1f, 3, 3, "1.0|3|3|integer")]
    [InlineData("{top = 'not a table', row = 5.4}", 1f, 7, 5, "1.0|7|5|integer")]
    public void A_table_form_reads_each_field_keeps_the_template_for_missing_ones_and_pushes_them_all(string table, float weight, int count, int row, string pushed)
    {
        var registry = new LuaTypeRegistry().Add<Storeroom>(new LuaTypeOptions { Constructible = true });
        registry.AddValueType(SlotForm).AddValueType(ShelfForm);
        using var lua = new LuaTestState(registry);
        // The table is read on the way into Keep and built again from its result. The string shows
        // what was pushed, and math.type confirms that row comes back as an integer and not as a
        // float.
        lua.State.DoString($"""
            local s = Storeroom()
            local r = s:Keep({table})
            result = r.top.weight .. "|" .. r.top.count .. "|" .. r.row .. "|" .. math.type(r.row)
            room = s
            """, "=test");
        // The stored struct shows what was read, independently of what was pushed back.
        var kept = lua.State.GetGlobal<Storeroom>("room")!.Last;
        Assert.Equal((weight, count, row), (kept.Top.Weight, kept.Top.Count, kept.Row));
        Assert.Equal(pushed, lua.State.GetGlobal<string>("result"));
        // The form also describes itself as name, Lua type and default, with a nested default
        // written as a table. In the Slot form count has the value 0 in the template and is listed
        // with no default, while weight shows 1.
        Assert.Equal([new("top", "Slot", "{weight = 1, count = 7}"), new("row", "integer", "3")], LuaTypeRegistry.TableForm(typeof(Shelf))!.Fields);
        Assert.Equal([new("weight", "number", "1"), new("count", "integer", null)], LuaTypeRegistry.TableForm(typeof(Slot))!.Fields);
    }
}
