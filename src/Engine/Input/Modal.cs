namespace Engine;

/// <summary>
/// Makes its object modal while it is active and enabled: from the frame it appears until the frame it
/// goes, the pointer, the keys and the pad are its own (see <see cref="InputSystem.OpenModal"/>), over
/// whatever was open before it. Put it on the root of a panel, a dialog or an overlay; showing and
/// hiding the object is all it takes, in any order with any other.
/// </summary>
public sealed class Modal : Behaviour
{
    /// <summary>This one is on top: the input is its own now.</summary>
    public bool IsTop => isActiveAndEnabled && ReferenceEquals(InputSystem.Current.TopModal, this);

    protected internal override void OnEnable() => InputSystem.Current.OpenModal(this, gameObject);

    protected internal override void OnDisable()
    {
        if (Runtime.HasCurrent) InputSystem.Current.CloseModal(this);
    }
}
