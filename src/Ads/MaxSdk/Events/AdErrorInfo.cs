/*
 * Copies the message and the mediated network's code and text once, so listeners depend on
 * IAdErrorInfo and not on the SDK's type.
 */
namespace Corvanta.Ads.AdUnits;

/// <summary>The package's own copy of the SDK's error record.</summary>
public sealed class AdErrorInfo : IAdErrorInfo
{
    public AdErrorInfo(MaxErrorInfo info)
    {
        Message = info.Message;
        MediatedNetworkErrorCode = info.MediatedNetworkErrorCode;
        MediatedNetworkErrorMessage = info.MediatedNetworkErrorMessage;
    }

    public string Message { get; }
    public int MediatedNetworkErrorCode { get; }
    public string MediatedNetworkErrorMessage { get; }
}
