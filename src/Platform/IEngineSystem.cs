namespace Platform;

/// <summary>
/// A part of the engine that needs its own moments in the frame (rope, animation, particles, UI, persistence).
/// Systems run in the order they were added.
/// </summary>
public interface IEngineSystem
{
    /// <summary>After input has been read (step 2).</summary>
    void AfterInput()
    {
    }

    /// <summary>In each physics step, after the physics engine's step and its contacts (step 3).</summary>
    void AfterPhysicsStep(float deltaTime)
    {
    }

    /// <summary>After the frame calls, routines and frame tweens (step 5).</summary>
    void AfterFrameUpdate(float deltaTime)
    {
    }

    /// <summary>At the end of the frame, after destroys (step 7).</summary>
    void EndOfFrame()
    {
    }

    /// <summary>When the engine shuts down (exit): save and flush.</summary>
    void Shutdown()
    {
    }
}
