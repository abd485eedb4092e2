using System.Text.Json.Serialization;

/// <summary>One throwable item: its template, its icon and the item level that opens it.</summary>
public sealed class PhysicalObjectData
{
    public string resPath = "";
    public string itemIconResPath = "";
    [JsonRequired]
    public int unlockLevel;
}
