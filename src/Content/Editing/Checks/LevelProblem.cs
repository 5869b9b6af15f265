namespace Content.Editing.Checks;

/// <summary>One thing wrong with a level as it stands, and the objects it concerns (by index), for the checks panel.</summary>
public sealed record LevelProblem(string Message, IReadOnlyList<int> Objects);
