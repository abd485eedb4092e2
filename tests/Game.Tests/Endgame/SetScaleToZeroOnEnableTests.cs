/// <summary>
/// Checks that the component sets its object's scale to zero whenever the object is enabled, first
/// as it is added to an active object and again after switching off and on.
/// </summary>
public sealed class SetScaleToZeroOnEnableTests
{
    [Fact]
    public void Each_time_the_object_is_switched_on_it_starts_from_nothing()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Shown");
        go.AddComponent<SetScaleToZeroOnEnable>();
        Assert.Equal(Vector3.Zero, go.transform.localScale);

        go.transform.localScale = new Vector3(2f);
        go.SetActive(false);
        Assert.Equal(new Vector3(2f), go.transform.localScale); // switching off leaves it alone
        go.SetActive(true);
        Assert.Equal(Vector3.Zero, go.transform.localScale);
    }
}
