using System.Text.Json.Serialization;

/// <summary>A city-block template and the pool it belongs to.</summary>
public sealed class CityBlockType
{
    [JsonConverter(typeof(EnumByNameConverter<Rarity>))]
    public enum Rarity
    {
        Legendary = 0,
        Common = 1,
    }

    public string resPath = "";
    [JsonRequired]
    public Rarity rarity;
}
