/*
 * Plain .NET types that the binding tests expose to Lua scripts. Calc covers overloads,
 * properties, fields, delegates, collections and by-reference parameters, and its methods return
 * simple values from which a script can tell what was called. The structs and their owners
 * exercise value types that travel as Lua tables.
 */
using System.Numerics;

namespace Kiln.Lua.Tests.Binding;

/// <summary>
/// Scripts see these members as integers, and the tests compare the numbers.
/// </summary>
public enum Facing
{
    Down = 0,
    Left = 1,
    Right = 2,
    Up = 3,
    None = 4,
}

/// <summary>
/// A delegate type outside the Func and Action families, to show that a Lua function converts to
/// any signature.
/// </summary>
public delegate string Formatter(int count, string text);

/// <summary>A bound class with one member of every kind the binding supports.</summary>
public class Calc
{
    public const string Key = "k";

    public readonly int Fixed = 7;

    public int Field;

    public LuaFunction? onDone;

    public object? data;

    /// <summary>
    /// Shared by the whole process, so its value depends on the objects made before.
    /// </summary>
    public static int Created { get; set; }

    public Calc()
    {
        Created++;
    }

    /// <summary>
    /// Chains to the parameterless constructor, so Created goes up by one here too.
    /// </summary>
    public Calc(string name) : this()
    {
        Name = name;
    }

    public string Name { get; set; } = "";

    public int ReadOnlyValue { get; } = 42;

    /// <summary>
    /// The private getter makes this write-only for scripts; AlphaSeen lets them check what was
    /// stored.
    /// </summary>
    public float Alpha { private get; set; }

    public float AlphaSeen => Alpha;

    public Facing Facing { get; set; } = Facing.Left;

    public Vector3 Position { get; set; }

    public static int Twice(int x) => x * 2;

    public static string Describe(Facing facing) => facing.ToString();

    /// <summary>
    /// Every overload of Pick returns the name of its parameter types, so the result shows which
    /// one the binding chose.
    /// </summary>
    public string Pick() => "()";

    public string Pick(int x) => "int";

    public string Pick(double x) => "double";

    public string Pick(string? x) => "string";

    public string Pick(bool x) => "bool";

    public string Pick(Calc? x) => "Calc";

    public string Pick(Action? x) => "function";

    public string Pick(Vector3 v) => "Vector3";

    public string Pick(int a, int b) => "int,int";

    public string Pick(int a, string? b) => "int,string";

    public string Optional(int a, int b = 10) => $"{a},{b}";

    /// <summary>
    /// The half is rounded toward zero, so 7 gives 3 and false.
    /// </summary>
    public bool TryHalf(int value, out int half)
    {
        half = value / 2;
        return value % 2 == 0;
    }

    public void Swap(ref int a, ref int b) => (a, b) = (b, a);

    public int Sum(List<int> values) => values.Sum();

    public int Count(int[] values) => values.Length;

    public int Weigh(Dictionary<string, int> weights) => weights.Values.Sum();

    public List<int> MakeList(int n) => Enumerable.Range(1, n).ToList();

    public Dictionary<string, int> MakeMap() => new() { ["a"] = 1, ["b"] = 2 };

    public int[] MakeArray() => [10, 20, 30];

    public int Apply(Func<int, int> f, int x) => f(x);

    public void Run(Action<int> action, int x) => action(x);

    public List<int> SortWith(List<int> values, Comparison<int> comparison)
    {
        values.Sort(comparison);
        return values;
    }

    public int CountIf(int[] values, Predicate<int> predicate) => values.Count(v => predicate(v));

    public string Format(Formatter formatter) => formatter(3, "x");

    public Func<int, int>? Stored { get; set; }

    public int CallStored(int x) => Stored!(x);

    public void Fail() => throw new InvalidOperationException("boom");

    public Calc Self() => this;

    public Vector3 Move(Vector3 v, Vector2 by) => new(v.X + by.X, v.Y + by.Y, v.Z);

    public double Mul3(double a, double b, double c) => a * b * c;

    /// <summary>
    /// Does nothing while no function is assigned.
    /// </summary>
    public void CallDone(int code) => onDone?.Call(code);

    public override string ToString() => "Calc(" + Name + ")";
}

public class DerivedCalc : Calc
{
    public string Extra() => "extra";

    /// <summary>
    /// Hides only the int overload; the others are still inherited from Calc.
    /// </summary>
    public new string Pick(int x) => "derived int";
}

/// <summary>A class that scripts create but never see registered as a base.</summary>
public class Widget
{
    public bool Destroyed { get; set; }

    public int Id { get; set; }

    public static Widget? Last { get; set; }

    /// <summary>
    /// Also records the new widget in Last, which gives a test a way to reach an object that a
    /// script made.
    /// </summary>
    public Widget Make(int id) => Last = new Widget { Id = id };
}

public struct Color4
{
    public float R;
    public float G;
    public float B;
    public float A;
}

public class Painter
{
    /// <summary>
    /// Halves the colour and keeps A, so a test can tell a default A from a computed one.
    /// </summary>
    public Color4 Tint(Color4 c) => new() { R = c.R / 2, G = c.G / 2, B = c.B / 2, A = c.A };
}

public struct Slot
{
    public float Weight;
    public int Count;
}

public struct Shelf
{
    public Slot Top;
    public int Row;
}

public class Storeroom
{
    public Shelf Last;

    /// <summary>
    /// Stores the value and returns it, so that reading a table and pushing one can be checked
    /// separately.
    /// </summary>
    public Shelf Keep(Shelf s)
    {
        Last = s;
        return s;
    }
}
