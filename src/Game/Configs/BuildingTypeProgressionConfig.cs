/// <summary>The main building's types in the order in which height purchases open them.</summary>
public sealed class BuildingTypeProgressionConfig : IValidatedAsset
{
    /// <summary>One step of the progression; copied by value.</summary>
    public struct ProgressionElement
    {
        /// <summary>Height level at which this element is left for the next one.</summary>
        public int maxHeight;
        /// <summary>Written in the file as the building type's resource path.</summary>
        public BuildingType buildingType;
    }

    public ProgressionElement[] elements = [];

    /// <summary>
    /// The element open at a stored index. Reaching the last element's height moves the stored index
    /// one past the list; the last element then stays open rather than indexing past the end.
    /// </summary>
    public ProgressionElement ElementAt(int openedIndex) => elements[Math.Clamp(openedIndex, 0, elements.Length - 1)];

    public void Validate()
    {
        AssetChecks.RequireNotEmpty(elements, nameof(elements));
        for (var i = 0; i < elements.Length; i++)
            AssetChecks.RequireEntry(elements[i].buildingType, $"{nameof(elements)}[{i}].{nameof(ProgressionElement.buildingType)}");
    }
}
