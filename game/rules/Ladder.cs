namespace Numbra.Game.Rules;

/// <summary>Which ladder (if any) a level's progress goes to.</summary>
public enum Ladder { None, Mission, Rally }
