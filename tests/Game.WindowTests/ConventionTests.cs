/// <summary>Window tests live in the global namespace, as the game's own classes do.</summary>
public sealed class ConventionTests
{
    [Fact]
    public void Test_names_are_sentences_and_every_type_is_in_the_global_namespace()
    {
        Assert.Empty(TestConventions.BadTestNames(typeof(ConventionTests).Assembly));
        Assert.Empty(TestConventions.TypesOutside(typeof(ConventionTests).Assembly, null));
    }
}
