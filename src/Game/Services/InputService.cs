/// <summary>
/// Turns mouse button 0 (the first touch) into press and drag events. Lives for the whole run and is
/// ticked once per frame by the container, so a drag started in one state carries into the next.
/// </summary>
public class InputService : IInputService, ITickable
{
    public event Action? onPointerPress;
    public event Action<Vector3>? onStartDrag;
    public event Action<Vector3>? onEndDrag;
    public event Action<Vector3>? onDrag;

    public Vector3 DragDelta { get; set; }
    public bool Active { get; set; }

    private RectTransform? interactiveZone;
    private Vector3 mousePos;
    private bool drag;
    private Vector3 lastMousePos;

    public InputService()
    {
        Active = true;
    }

    public void SetInteractiveZone(RectTransform rectTransform) => interactiveZone = rectTransform;

    public void RemoveInteractiveZone() => interactiveZone = null;

    public void Tick()
    {
        if (!Active) return;
        mousePos = Input.mousePosition;

        // The drag step comes before the press and release tests: the release frame still reports its movement.
        if (drag)
        {
            DragDelta = mousePos - lastMousePos;
            onDrag?.Invoke(mousePos);
        }

        if (Input.GetMouseButtonDown(0))
        {
            if (interactiveZone is null)
            {
                StartDrag();
                // Without a zone the frame ends here: lastMousePos keeps the position before the press.
                return;
            }
            if (!RectTransformUtility.RectangleContainsScreenPoint(interactiveZone, new Vector2(mousePos.X, mousePos.Y))) return;
            StartDrag();
        }

        if (Input.GetMouseButtonUp(0))
        {
            drag = false;
            onEndDrag?.Invoke(mousePos);
        }

        lastMousePos = mousePos;
    }

    private void StartDrag()
    {
        onPointerPress?.Invoke();
        onStartDrag?.Invoke(mousePos);
        drag = true;
        DragDelta = Vector3.Zero;
    }
}
