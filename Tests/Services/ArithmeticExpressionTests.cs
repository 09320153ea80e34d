/*
 * Checks the formula evaluator by its results and by its refusals: plain arithmetic over named
 * values gives a number, and anything else throws an ExpressionException whose message names the
 * reason.
 */
using Platform.Services.Expressions;

namespace Tests.Services;

public class ArithmeticExpressionTests
{
    /// <summary>
    /// The one known name. Names match whole and by case, so both lv and Level are refused.
    /// </summary>
    static readonly Dictionary<string, double> Level = new() { ["LV"] = 12 };

    /// <summary>
    /// Equal operators group from the left: 10 - 4 - 3 is 3, where grouping from the right would
    /// give 9, and 12 / 4 / 3 is 1 and not 9.
    /// </summary>
    [Theory]
    [InlineData("100 + LV * 5", 160)]
    [InlineData("(100 + LV) * 5", 560)]
    [InlineData("LV×3÷4", 9)]
    [InlineData("-LV + 2", -10)]
    [InlineData("2 * -3", -6)]
    [InlineData("- (1 - 4)", 3)]
    [InlineData("10 - 4 - 3", 3)]
    [InlineData("12 / 4 / 3", 1)]
    [InlineData("0.5 * 3 + .25", 1.75)]
    [InlineData("  7  ", 7)]
    public void ArithmeticIsWorkedOut(string formula, double expected) =>
        Assert.Equal(expected, ArithmeticExpression.Evaluate(formula, Level), 9);

    /// <summary>
    /// Positions in the messages count from one, spaces included: in "1 + 2)" the parenthesis is
    /// character 6.
    /// </summary>
    [Theory]
    [InlineData("", "ends where a number")]
    [InlineData("LV +", "ends where a number")]
    [InlineData("(1 + 2", "closing parenthesis")]
    [InlineData("1 + 2)", "Unexpected ')' at character 6")]
    [InlineData("lv * 2", "Unknown name 'lv'")]
    [InlineData("Level * 2", "Unknown name 'Level'")]
    [InlineData("Math.Pow(2, 3)", "Unknown name 'Math'")]
    [InlineData("Pow(2, 3)", "Functions are not allowed")]
    [InlineData("2 ^ 3", "Unexpected '^'")]
    [InlineData("1e5", "Unexpected 'e' at character 2")]
    [InlineData("1.2.3", "Unexpected '.'")]
    [InlineData("'a' + 1", "Unexpected '''")]
    [InlineData("LV > 3 ? 1 : 0", "Unexpected '>'")]
    [InlineData("1,5", "Unexpected ','")]
    [InlineData("LV / (LV - 12)", "Division by zero")]
    [InlineData("1 +++++++++++++++++++++++++++++++++++++++++++++++++++++++++++++++++++ 1", "nests deeper")]
    public void AnythingElseIsRefusedWithTheReason(string formula, string reason)
    {
        var error = Assert.Throws<ExpressionException>(() => ArithmeticExpression.Evaluate(formula, Level));
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// Four factors of 10^100 make 10^400, beyond the largest double (about 1.8 × 10^308), so the
    /// result must be refused and not returned as infinity.
    /// </summary>
    [Fact]
    public void OverflowIsRefused() =>
        Assert.Throws<ExpressionException>(() => ArithmeticExpression.Evaluate(string.Join("*", Enumerable.Repeat("1" + new string('0', 100), 4))));
}
