/*
 * Lets callers load, query and show an ad unit without depending on the network behind it.
 */
namespace Corvanta.Ads.AdUnits;

/// <summary>One ad unit of a network.</summary>
public interface IAdUnit
{
    void Show(IAdUnitPlace from, Action<AdShowInfo>? callback);
    void Load();
    bool IsReady();
    IAdUnitKey Key { get; }
    IAdUnitPlace? UnitPlace { get; set; }
    IAdUnitEvents Events { get; }
    event Action Loaded;
}
