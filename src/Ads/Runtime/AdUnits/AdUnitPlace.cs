namespace Corvanta.Ads.AdUnits;

/// <summary>A named place an ad is shown from; "MainView" unless told otherwise.</summary>
public class AdUnitPlace : IAdUnitPlace
{
    public const string DefaultPlace = "MainView";

    public string StringValue;

    public AdUnitPlace(string place) { StringValue = place; }

    public AdUnitPlace(IAdUnitPlace place) { StringValue = place.StringValue; }

    public AdUnitPlace() { StringValue = DefaultPlace; }

    string IAdUnitPlace.StringValue => StringValue;
}
