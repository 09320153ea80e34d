/*
 * Checks the arithmetic that item use values are written in, first on the evaluator alone and then
 * through ItemData.TryGetActiveValue. Formulas may use numbers, brackets, the four operators and
 * LV; anything else must return false and log a problem. Each test collects its own warnings from
 * the static log event.
 */
using Game.items;
using Platform.Core;

namespace Tests.items;

public sealed class FormulaTests : IDisposable
{
    readonly List<string> problems = [];
    readonly ArithmeticFormulaEvaluator evaluator = new();
    static readonly Dictionary<string, double> level15 = new() { ["LV"] = 15 };

    public FormulaTests()
    {
        Log.EchoToConsole = false;
        Log.LineWritten += Collect;
    }

    /// <summary>
    /// The log event is static, so a handler left on it would keep this object alive and
    /// collecting.
    /// </summary>
    public void Dispose() => Log.LineWritten -= Collect;

    void Collect(LogLevel level, string message)
    {
        if (level != LogLevel.Info) problems.Add(message);
    }

    /// <summary>
    /// Equal operators work from left to right: 8-3-2 is 3, not 7, and 12/3/2 is 2, not 8.
    /// </summary>
    [Theory]
    [InlineData("LV*10", 150)]
    [InlineData(" LV * 10 + 5 ", 155)]
    [InlineData("(LV+5)*2", 40)]
    [InlineData("LV*100+500", 2000)]
    [InlineData("10/4", 2.5)]
    [InlineData("-0.5", -0.5)]
    [InlineData("--3", 3)]
    [InlineData("2*-LV", -30)]
    [InlineData("8-3-2", 3)]
    [InlineData("12/3/2", 2)]
    [InlineData("2+3*4", 14)]
    public void ArithmeticIsComputed(string formula, double value)
    {
        Assert.True(evaluator.TryEvaluate(formula, level15, out var result));
        Assert.Equal(value, result, 9);
        Assert.Empty(problems);
    }

    /// <summary>
    /// Names are case-sensitive, so "lv" is unknown. A division by zero is refused even when it
    /// only shows at run time, as in 1/(LV-15) at level 15.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("LV^2")]
    [InlineData("lv*10")]
    [InlineData("Math.Pow(LV,2)")]
    [InlineData("System.Diagnostics.Process.Start(\"sh\")")]
    [InlineData("LV*")]
    [InlineData("(LV")]
    [InlineData("LV)")]
    [InlineData("1/0")]
    [InlineData("1/(LV-15)")]
    [InlineData("1e5")]
    [InlineData("1.2.3")]
    [InlineData("LV;LV")]
    [InlineData("LV=1")]
    [InlineData("LV\n*2")]
    public void AnythingElseIsRefusedAndLogged(string formula)
    {
        Assert.False(evaluator.TryEvaluate(formula, level15, out var result));
        Assert.Equal(0, result);
        Assert.StartsWith("Item formula ", Assert.Single(problems));
    }

    /// <summary>
    /// The three cases are 100 nested brackets, a sum of 301 characters and a number of 201 digits.
    /// </summary>
    [Fact]
    public void HostileSizesAreRefused()
    {
        Assert.False(evaluator.TryEvaluate(new string('(', 100) + "1" + new string(')', 100), level15, out _));
        Assert.False(evaluator.TryEvaluate(string.Concat(Enumerable.Repeat("1+", 150)) + "1", level15, out _));
        Assert.False(evaluator.TryEvaluate(new string('9', 201), level15, out _));
    }

    /// <summary>
    /// Rounding goes down and not towards zero, so -0.5 becomes -1.
    /// </summary>
    [Theory]
    [InlineData("LV*10", 150)]
    [InlineData("12.9", 12)]
    [InlineData("-0.5", -1)]
    public void UseValuesAreRoundedDown(string formula, int value)
    {
        var item = new ItemData { active_give_Value = formula };
        Assert.True(item.TryGetActiveValue(15, out var result));
        Assert.Equal(value, result);
    }

    /// <summary>
    /// At level 15 the result is about 1.5 trillion, far above the int limit of 2,147,483,647. The
    /// warning has to name the item.
    /// </summary>
    [Fact]
    public void AUseValueBeyondTheIntRangeIsRefused()
    {
        Assert.False(new ItemData { itemCode = "BIG", active_give_Value = "LV*99999999999" }.TryGetActiveValue(15, out _));
        Assert.Contains("BIG", Assert.Single(problems));
    }
}
