/// <summary>Makes objects through the host's container: constructor arguments from <c>args</c> by type first, the rest from its bindings.</summary>
public interface ICreator
{
    T CreateInstance<T>(params object[] args);
}
