namespace Corvanta.Ads.AdUnits;

/// <summary>Why a load or a display failed.</summary>
public interface IAdErrorInfo
{
    string Message { get; }
    int MediatedNetworkErrorCode { get; }
    string MediatedNetworkErrorMessage { get; }
}
