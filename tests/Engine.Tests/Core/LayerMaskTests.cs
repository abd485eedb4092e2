/*
 * Checks the mapping between layer numbers and names, and the bit masks built from names. The
 * names are static state shared by the whole process, so they are reset before and after each
 * test. Tests then name the layers they need through SetLayerName before looking them up.
 */
namespace Engine.Tests;

public sealed class LayerMaskTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one of them and
    /// Dispose after it.
    /// </summary>
    public LayerMaskTests() => LayerMask.ResetNames();
    public void Dispose() => LayerMask.ResetNames();

    [Fact]
    public void Only_Default_is_named_until_the_game_names_its_layers()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal("Default", LayerMask.LayerToName(0));
        Assert.Equal(-1, LayerMask.NameToLayer("Ground"));
        Assert.Equal("", LayerMask.LayerToName(7));
        // Reading the name of a layer out of range gives an empty string, whereas naming such a
        // layer throws.
        Assert.Equal("", LayerMask.LayerToName(32));
    }

    [Fact]
    public void Named_layers_are_found_by_name_and_combine_into_masks()
    {
        LayerMask.SetLayerName(7, "Building");
        LayerMask.SetLayerName(10, "Debris");
        LayerMask.SetLayerName(8, "Ground");

        Assert.Equal(7, LayerMask.NameToLayer("Building"));
        Assert.Equal(8, LayerMask.NameToLayer("Ground"));
        Assert.Equal(-1, LayerMask.NameToLayer("ground")); // exact names
        Assert.Equal("Debris", LayerMask.LayerToName(10));
        Assert.Equal(128, LayerMask.GetMask("Building"));
        // Bits 7, 10 and 0 give 128 + 1024 + 1 = 1153, whatever the order of the names.
        Assert.Equal((1 << 7) | (1 << 10) | 1, LayerMask.GetMask("Building", "Debris", "Default"));
        Assert.Equal(0, LayerMask.GetMask());

        LayerMask mask = LayerMask.GetMask("Building", "Ground");
        Assert.True(mask.Contains(7));
        Assert.True(mask.Contains(8));
        Assert.False(mask.Contains(10));
        // C# takes an int shift count modulo 32, so 1 << 40 equals 1 << 8, the bit of Ground in
        // this mask. Without a range check the answer would be true.
        Assert.False(mask.Contains(40));
    }

    [Fact]
    public void Bad_names_and_layers_are_refused()
    {
        LayerMask.SetLayerName(7, "Building");

        // One unknown name fails the whole call, even next to a known one, and the message quotes
        // the culprit.
        var unknown = Assert.Throws<ArgumentException>(() => LayerMask.GetMask("Building", "Buildings"));
        Assert.Contains("'Buildings'", unknown.Message);
        // Layer 7 still holds the name, and a name may belong to one layer only.
        Assert.Throws<InvalidOperationException>(() => LayerMask.SetLayerName(9, "Building"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "Sky"));

        LayerMask.SetLayerName(7, null); // unnamed again, the name is free
        Assert.Equal(-1, LayerMask.NameToLayer("Building"));
        LayerMask.SetLayerName(9, "Building");
        Assert.Equal(9, LayerMask.NameToLayer("Building"));
    }
}
