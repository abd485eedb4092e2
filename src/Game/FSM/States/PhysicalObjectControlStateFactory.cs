/// <summary>Makes a new <typeparamref name="T"/> through the container and hands it the item stored here.</summary>
public class PhysicalObjectControlStateFactory<T> where T : IState, IPhysicalObjectControlState
{
    [Inject] private DiContainer diContainer = null!;
    private IPhysicalObject? physicalObject;

    public void SetPhysicalObject(IPhysicalObject physicalObject)
    {
        this.physicalObject = physicalObject;
    }

    public T Create()
    {
        var state = diContainer.Instantiate<T>();
        state.SetPhysicalObject(physicalObject!);
        return state;
    }
}
