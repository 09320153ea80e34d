/*
 * Evaluates a formula in one pass by recursive descent, working out values as it reads and
 * building no tree. Evaluate creates a parser and calls Sum, which calls Product, then Signed,
 * then Operand, which goes back to Sum for a parenthesis; that order makes * and / bind tighter
 * than + and -. The methods share position and depth, so a parser serves one evaluation. A refused
 * formula ends in an ExpressionException.
 */
using System.Globalization;

namespace Platform.Services.Expressions;

/// <summary>
/// Works out the item formulas that come with downloaded data ("100 + LV * 5"). Only arithmetic is
/// understood: numbers, + - * / (also × and ÷), unary minus and plus, parentheses and the variables the
/// caller names. Anything else (functions, other names, operators, strings) is refused, so downloaded data
/// can never run anything. Division by zero and results too large to hold are refused too.
/// </summary>
public sealed class ArithmeticExpression
{
    const int MaxLength = 1000;
    /// <summary>
    /// Bounds the recursion, because .NET code cannot catch a stack overflow. A number within 63
    /// parentheses reaches depth 64 and passes; one more pair is refused.
    /// </summary>
    const int MaxDepth = 64;

    readonly string text;
    readonly IReadOnlyDictionary<string, double> variables;
    /// <summary>
    /// Index of the next unread character; messages add 1 to count from one.
    /// </summary>
    int position;
    int depth;

    ArithmeticExpression(string text, IReadOnlyDictionary<string, double> variables)
    {
        this.text = text;
        this.variables = variables;
    }

    public static double Evaluate(string text, IReadOnlyDictionary<string, double>? variables = null)
    {
        if (text.Length > MaxLength) throw new ExpressionException($"The formula is longer than {MaxLength} characters.");
        var parser = new ArithmeticExpression(text, variables ?? new Dictionary<string, double>());
        var value = parser.Sum();
        parser.SkipSpace();
        // Sum stops at the first character it cannot use, so leftovers such as the 3 in "2 3" are
        // refused here.
        if (parser.position < text.Length) throw parser.Unexpected();
        // Double arithmetic overflows to infinity or NaN without throwing, so the end value is
        // tested.
        if (!double.IsFinite(value)) throw new ExpressionException("The formula's result is too large.");
        return value;
    }

    double Sum()
    {
        // The loop groups from the left: 10 - 4 - 3 gives 6, then 3.
        var value = Product();
        while (true)
        {
            if (Take('+')) value += Product();
            else if (Take('-')) value -= Product();
            else return value;
        }
    }

    double Product()
    {
        var value = Signed();
        while (true)
        {
            if (Take('*') || Take('×')) value *= Signed();
            else if (Take('/') || Take('÷'))
            {
                // Taken before the divisor is read, so the message points just behind the
                // operator: character 3 for "6/0".
                var at = position;
                var divisor = Signed();
                if (divisor == 0) throw new ExpressionException($"Division by zero at character {at + 1}.");
                value /= divisor;
            }
            else return value;
        }
    }

    double Signed()
    {
        if (++depth > MaxDepth) throw new ExpressionException($"The formula nests deeper than {MaxDepth} levels.");
        // A sign binds tighter than * and may repeat: "2*-3" is -6 and "--2" is 2.
        var value = Take('-') ? -Signed() : Take('+') ? Signed() : Operand();
        depth--;
        return value;
    }

    double Operand()
    {
        SkipSpace();
        if (Take('('))
        {
            var value = Sum();
            if (!Take(')')) throw position < text.Length ? Unexpected() : new ExpressionException("A closing parenthesis is missing.");
            return value;
        }
        var start = position;
        // Accepts "5", "5." and ".5"; a lone "." fails in TryParse. Exponents are not read: "1e5"
        // yields 1 and then stops at the e.
        if (position < text.Length && (char.IsAsciiDigit(text[position]) || text[position] == '.'))
        {
            while (position < text.Length && char.IsAsciiDigit(text[position])) position++;
            if (position < text.Length && text[position] == '.')
            {
                position++;
                while (position < text.Length && char.IsAsciiDigit(text[position])) position++;
            }
            if (!double.TryParse(text.AsSpan(start, position - start), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var number))
                throw new ExpressionException($"'{text[start..position]}' at character {start + 1} is not a number.");
            return number;
        }
        if (position < text.Length && (char.IsAsciiLetter(text[position]) || text[position] == '_'))
        {
            while (position < text.Length && (char.IsAsciiLetterOrDigit(text[position]) || text[position] == '_')) position++;
            var name = text[start..position];
            SkipSpace();
            // Tested before the lookup, so even a known variable followed by a parenthesis is
            // refused.
            if (position < text.Length && text[position] == '(') throw new ExpressionException($"Functions are not allowed ('{name}' at character {start + 1}).");
            if (variables.TryGetValue(name, out var value)) return value;
            var known = variables.Count == 0 ? "none" : string.Join(", ", variables.Keys);
            throw new ExpressionException($"Unknown name '{name}' at character {start + 1} (known: {known}).");
        }
        if (position >= text.Length) throw new ExpressionException("The formula ends where a number was expected.");
        throw Unexpected();
    }

    /// <summary>
    /// Consumes the character only on a match; leading white space is skipped either way.
    /// </summary>
    bool Take(char c)
    {
        SkipSpace();
        if (position >= text.Length || text[position] != c) return false;
        position++;
        return true;
    }

    void SkipSpace()
    {
        while (position < text.Length && char.IsWhiteSpace(text[position])) position++;
    }

    /// <summary>
    /// Needs position to be inside the text, so callers rule out the end first.
    /// </summary>
    ExpressionException Unexpected() => new($"Unexpected '{text[position]}' at character {position + 1}.");
}
