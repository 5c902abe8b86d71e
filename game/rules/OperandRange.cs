using System.Globalization;

namespace Numbra.Game.Rules;

/// <summary>The whole numbers an operand is drawn from, both ends included.</summary>
public readonly record struct OperandRange(int Min, int Max)
{
    public bool Contains(int value) => value >= Min && value <= Max;

    /// <summary>As the drill's text writes it: "2-12", or "7" for one number.</summary>
    public override string ToString() => Min == Max
        ? Min.ToString(CultureInfo.InvariantCulture)
        : Min.ToString(CultureInfo.InvariantCulture) + "-" + Max.ToString(CultureInfo.InvariantCulture);
}
