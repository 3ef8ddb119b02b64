using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Lua;
using Kiln.Lua.Binding;
using Kiln.Shell.Script;

namespace Kiln.Benchmarks;

/// <summary>A colour laid out like the engine's, marshalled by the hand-written code of <see cref="LuaValueTypeBenchmarks"/>.</summary>
public record struct HandColor(float R, float G, float B, float A);

/// <summary>A tint block laid out like the engine's, marshalled by hand.</summary>
public record struct HandColorBlock(HandColor Normal, HandColor Highlighted, HandColor Pressed, HandColor Selected, HandColor Disabled, float Multiplier, float Fade);

/// <summary>The bound object of <see cref="LuaValueTypeBenchmarks"/>: each method takes a value and gives one back.</summary>
public sealed class BenchPainter
{
    /// <summary>A property, so that the class is dispatched like any bound class.</summary>
    public float Scale { get; set; } = 1;

    public Color Tint(Color c) => c with { r = c.r * Scale };

    public HandColor HandTint(HandColor c) => c with { R = c.R * Scale };

    public ColorBlock Block(ColorBlock b) => b with { ColorMultiplier = b.ColorMultiplier * Scale };

    public HandColorBlock HandBlock(HandColorBlock b) => b with { Multiplier = b.Multiplier * Scale };
}

/// <summary>
/// Cost of a script value type crossing into .NET and back: a bound call that reads a table into the value and
/// pushes a new table for the result, then one field read in Lua. Each category puts the shell's marshaller of
/// an engine type beside a hand-written one of a twin type (direct field reads and writes, the floor); each
/// invocation runs <see cref="Calls"/> calls in one Lua loop.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class LuaValueTypeBenchmarks
{
    /// <summary>Calls per benchmark invocation.</summary>
    public const int Calls = 10_000;

    private LuaState _state = null!;
    private LuaFunction _color = null!;
    private LuaFunction _handColor = null!;
    private LuaFunction _block = null!;
    private LuaFunction _handBlock = null!;

    [GlobalSetup]
    public void Setup()
    {
        var registry = new LuaTypeRegistry().Add<BenchPainter>();
        LuaValueTypes.AddTo(registry);
        registry.AddValueType<HandColor>(PushColor, CheckColor, luaName: "HandColor");
        registry.AddValueType<HandColorBlock>(PushBlock, CheckBlock, luaName: "HandColorBlock");
        _state = new LuaState(registry: registry);
        _state.SetGlobal("painter", new BenchPainter());
        _state.DoString("""
            local function colour_loop(method)
              return function(n)
                local p, c, s = painter, { r = 0.5, g = 0.25, b = 1, a = 1 }, 0
                for i = 1, n do s = s + p[method](p, c).r end
                return s
              end
            end
            local function block_loop(method, field)
              return function(n)
                local c = { r = 0.5, g = 0.25, b = 1, a = 1 }
                local p, b, s = painter, { normalColor = c, highlightedColor = c, pressedColor = c, selectedColor = c, disabledColor = c, colorMultiplier = 1, fadeDuration = 0.1 }, 0
                for i = 1, n do s = s + p[method](p, b)[field] end
                return s
              end
            end
            color_loop, hand_color_loop = colour_loop("Tint"), colour_loop("HandTint")
            shell_block_loop, hand_block_loop = block_loop("Block", "colorMultiplier"), block_loop("HandBlock", "colorMultiplier")
            """, "=bench");
        _color = _state.GetFunction("color_loop")!;
        _handColor = _state.GetFunction("hand_color_loop")!;
        _block = _state.GetFunction("shell_block_loop")!;
        _handBlock = _state.GetFunction("hand_block_loop")!;
    }

    [GlobalCleanup]
    public void Cleanup() => _state.Close();

    [BenchmarkCategory("Color")]
    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public double HandWrittenColor() => _handColor.Invoke<int, double>(Calls);

    [BenchmarkCategory("Color")]
    [Benchmark(OperationsPerInvoke = Calls)]
    public double ShellColor() => _color.Invoke<int, double>(Calls);

    [BenchmarkCategory("ColorBlock")]
    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public double HandWrittenColorBlock() => _handBlock.Invoke<int, double>(Calls);

    [BenchmarkCategory("ColorBlock")]
    [Benchmark(OperationsPerInvoke = Calls)]
    public double ShellColorBlock() => _block.Invoke<int, double>(Calls);

    private static void PushColor(LuaStack s, in HandColor c)
    {
        s.CreateTable(0, 4);
        s.SetNumberField(-1, "r"u8, c.R);
        s.SetNumberField(-1, "g"u8, c.G);
        s.SetNumberField(-1, "b"u8, c.B);
        s.SetNumberField(-1, "a"u8, c.A);
    }

    private static HandColor CheckColor(LuaStack s, int i) =>
        new((float)s.GetNumberField(i, "r"u8), (float)s.GetNumberField(i, "g"u8), (float)s.GetNumberField(i, "b"u8), (float)s.GetNumberField(i, "a"u8, 1));

    private static void PushBlock(LuaStack s, in HandColorBlock b)
    {
        s.CreateTable(0, 7);
        SetColor(s, "normalColor"u8, b.Normal);
        SetColor(s, "highlightedColor"u8, b.Highlighted);
        SetColor(s, "pressedColor"u8, b.Pressed);
        SetColor(s, "selectedColor"u8, b.Selected);
        SetColor(s, "disabledColor"u8, b.Disabled);
        s.SetNumberField(-1, "colorMultiplier"u8, b.Multiplier);
        s.SetNumberField(-1, "fadeDuration"u8, b.Fade);
    }

    private static HandColorBlock CheckBlock(LuaStack s, int i)
    {
        var white = new HandColor(1, 1, 1, 1);
        return new HandColorBlock(
            GetColor(s, i, "normalColor"u8, white),
            GetColor(s, i, "highlightedColor"u8, white),
            GetColor(s, i, "pressedColor"u8, white),
            GetColor(s, i, "selectedColor"u8, white),
            GetColor(s, i, "disabledColor"u8, white),
            (float)s.GetNumberField(i, "colorMultiplier"u8, 1),
            (float)s.GetNumberField(i, "fadeDuration"u8, 0.1));
    }

    private static void SetColor(LuaStack s, ReadOnlySpan<byte> key, HandColor c)
    {
        PushColor(s, c);
        s.SetField(-2, key);
    }

    private static HandColor GetColor(LuaStack s, int index, ReadOnlySpan<byte> key, HandColor fallback)
    {
        index = s.AbsIndex(index);
        var color = s.GetField(index, key) && s.IsTable(-1) ? CheckColor(s, s.Top) : fallback;
        s.Pop(1);
        return color;
    }
}
