namespace Engine;

/// <summary>How a dynamic body's transform shows it between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform holds the pose of the last step: it moves only in frames that ran a step.</summary>
    None,
    /// <summary>
    /// The transform shows the pose between the last two steps that the frame's time has reached, so what
    /// follows it (a camera) moves every frame, by the same amount, at any frame rate. It trails the
    /// simulation by up to one step.
    /// </summary>
    Interpolate,
}
