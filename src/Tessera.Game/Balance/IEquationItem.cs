namespace Tessera.Game.Balance;

/// <summary>One comparison of a balance condition.</summary>
public interface IEquationItem
{
    bool IsTrue();
}

/// <summary>A comparison whose statistic is unknown or negative: never true.</summary>
public sealed class InvalidItem : IEquationItem
{
    public bool IsTrue() => false;
}

/// <summary>Compares a statistic with a configured value by an operator (<c>&gt;</c>, <c>&lt;</c>, <c>&gt;=</c>, <c>&lt;=</c>, <c>==</c>, <c>!=</c>, <c>%</c>).</summary>
public sealed class CompareItem : IEquationItem
{
    /// <summary>The statistic.</summary>
    public float Value;

    /// <summary>The configured value.</summary>
    public float CompareValue;

    /// <summary>The operator; surrounding white space is ignored.</summary>
    public string CompareType = "";

    /// <summary>
    /// "==" and "!=" are exact (within the smallest positive float); "%" holds when the statistic is a
    /// multiple of the value (a value of 0 never holds). Unknown or empty operators are false.
    /// </summary>
    public bool IsTrue()
    {
        if (string.IsNullOrEmpty(CompareType)) return false;
        CompareType = CompareType.Trim();
        const float eps = float.Epsilon;
        return CompareType switch
        {
            ">" => Value > CompareValue,
            "<" => Value < CompareValue,
            ">=" => Value >= CompareValue,
            "<=" => Value <= CompareValue,
            "==" => Math.Abs(Value - CompareValue) <= eps,
            "!=" => Math.Abs(Value - CompareValue) > eps,
            "%" => Math.Abs(Value % CompareValue) < eps,
            _ => false,
        };
    }
}
