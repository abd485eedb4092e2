namespace Engine;

/// <summary>Hears, once until it takes the news, that a transform it mirrors may have moved.</summary>
internal interface ITransformWatcher
{
    void TransformChanged(Transform t);
}
