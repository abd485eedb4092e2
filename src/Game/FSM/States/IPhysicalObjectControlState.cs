/// <summary>A state that acts on the thrown item: throw, flight and replay.</summary>
public interface IPhysicalObjectControlState
{
    void SetPhysicalObject(IPhysicalObject physicalObject);
}
