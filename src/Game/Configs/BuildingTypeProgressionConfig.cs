using System.Text.Json.Serialization;

/// <summary>The main building's types in the order in which height purchases open them.</summary>
public sealed class BuildingTypeProgressionConfig : IValidatedAsset
{
    /// <summary>One step of the progression; copied by value.</summary>
    public struct ProgressionElement
    {
        /// <summary>Height level at which this element is left for the next one.</summary>
        [JsonRequired]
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
        // A purchase leaves an element when the height level reaches its maxHeight exactly; levels start
        // at 1 and rise by one, so each element must end above the one before or the progression stalls.
        var previous = PlayerDataService.DefaultLevel;
        for (var i = 0; i < elements.Length; i++)
        {
            var field = $"{nameof(elements)}[{i}]";
            var type = AssetChecks.RequireEntry(elements[i].buildingType, $"{field}.{nameof(ProgressionElement.buildingType)}");
            if (type.tag != BuildingType.Tag.Main)
                throw new AssetValidationException($"{field}.{nameof(ProgressionElement.buildingType)}",
                    $"is a building type tagged {type.tag}; the main building needs one tagged {BuildingType.Tag.Main}");
            var maxHeight = elements[i].maxHeight;
            if (maxHeight <= previous)
                throw new AssetValidationException($"{field}.{nameof(ProgressionElement.maxHeight)}",
                    i == 0 ? $"must be above the first height level ({previous}), not {maxHeight}" : $"must be above the previous element's {previous}, not {maxHeight}");
            previous = maxHeight;
        }
    }
}
