using MathsType = MathsAndAnswerScript.MathsType;

namespace Numbra.Game.Rules;

/// <summary>
/// One operator of a drill and where its operands come from. For division the ranges are those
/// of the multiplication it undoes: <see cref="First"/> the divisor, <see cref="Second"/> the
/// quotient. With a fixed operand there is one range, the other operand's (<see cref="Second"/> null).
/// </summary>
public sealed record DrillOperation(MathsType Op, OperandRange First, OperandRange? Second);
