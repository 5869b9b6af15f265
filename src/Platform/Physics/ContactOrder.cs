using Jitter2;
using JWorld = Jitter2.World;

namespace Platform.Physics;

/// <summary>
/// How contacts get an order that every process repeats. Written against Jitter2 2.13.0 and relying on how that
/// version behaves (the physics package tests check each point):
/// <list type="bullet">
/// <item>it keeps its candidate pairs in a table hashed with the process's random hash seed and meets the pairs that
/// start touching in that table's order; in its regular solve mode the solver then works through contacts in the
/// order it met them, so the same game played in two processes would part the moment two contacts began in one step;</item>
/// <item>in its deterministic solve mode it sorts contacts and constraints before solving them, and the order it
/// met them in no longer shows in the result.</item>
/// </list>
/// The deterministic mode costs a sort per step, far less than making every record ahead in our own order (which this
/// layer once did). Collision reports keep their own order: <see cref="CollisionCollector"/> sends them in collider order.
/// </summary>
internal static class ContactOrder
{
    public const SolveMode Mode = SolveMode.Deterministic;

    public static void Apply(JWorld world) => world.SolveMode = Mode;
}
