namespace Platform.Timing;

/// <summary>
/// One turn of a timed routine kept in <paramref name="state"/>: <paramref name="step"/> is 0 when the routine
/// starts and counts up by one at each resume. Returns what to wait for before the next turn, or
/// <see cref="Wait.Done"/> to end. A static lambda or a cached delegate keeps starting one free of garbage.
/// </summary>
public delegate Wait RoutineStep<TState>(ref TState state, int step);
