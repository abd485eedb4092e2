namespace Engine;

/// <summary>Whether a body is tested only at step ends or swept along its motion.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Tested at the end of each step; fast thin passes can tunnel.</summary>
    Discrete,
    /// <summary>Swept along the step's motion so fast bodies do not pass through thin colliders.</summary>
    Continuous,
    /// <summary>Same as <see cref="Continuous"/>.</summary>
    ContinuousDynamic,
    /// <summary>Same as <see cref="Continuous"/>.</summary>
    ContinuousSpeculative,
}
