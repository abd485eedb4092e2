using System.Text.Json.Serialization;

/// <summary>
/// Reads and writes an enumeration by its member name only: a number in a content file is far more
/// likely a mistake than a choice, since inserting a member would silently change its meaning.
/// </summary>
public sealed class EnumByNameConverter<TEnum> : JsonStringEnumConverter<TEnum> where TEnum : struct, Enum
{
    public EnumByNameConverter() : base(namingPolicy: null, allowIntegerValues: false) { }
}
