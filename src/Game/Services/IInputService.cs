/// <summary>The primary pointer as a press and a drag: where it went down, how it moves each frame, where it came up.</summary>
public interface IInputService
{
    /// <summary>A press that starts a drag.</summary>
    event Action onPointerPress;
    /// <summary>Every frame while a drag runs, with the pointer position.</summary>
    event Action<Vector3> onDrag;
    /// <summary>Right after <see cref="onPointerPress"/>, with the press position.</summary>
    event Action<Vector3> onStartDrag;
    /// <summary>When the pointer is released, with its position (also without a running drag).</summary>
    event Action<Vector3> onEndDrag;

    /// <summary>Pointer movement in pixels since the previous frame while dragging.</summary>
    Vector3 DragDelta { get; set; }
    /// <summary>
    /// While false nothing is read and nothing is raised. Reads false while something modal owns the input,
    /// whatever was set; what is set is the service's own switch, which the modal leaves alone.
    /// </summary>
    bool Active { get; set; }

    /// <summary>Only presses inside this rectangle start a drag.</summary>
    void SetInteractiveZone(RectTransform rectTransform);
    void RemoveInteractiveZone();

    /// <summary>A press by key or pad where a press in the zone would start the drag; the keys then aim and let go.</summary>
    void PressWithKeys();
}
