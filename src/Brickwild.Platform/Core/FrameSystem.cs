namespace Brickwild.Platform;

/// <summary>An engine subsystem (input, physics, rendering, audio, UI) that takes part in every frame.</summary>
public abstract class FrameSystem
{
    /// <summary>Start of the frame: poll input and window events.</summary>
    public virtual void BeginFrame() { }
    /// <summary>Once per fixed step, after the components' fixed-step calls.</summary>
    public virtual void FixedStep() { }
    /// <summary>Before the per-frame calls, after the fixed steps.</summary>
    public virtual void BeforeUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void Render() { }
    public virtual void EndOfFrame() { }
    /// <summary>The application is shutting down.</summary>
    public virtual void Shutdown() { }
}
