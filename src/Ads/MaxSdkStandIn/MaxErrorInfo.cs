/// <summary>The SDK's record of a failed load or display.</summary>
public sealed class MaxErrorInfo
{
    public const int NoFill = 204;
    public const int NotReady = -24;

    public int Code { get; init; }
    public string Message { get; init; } = "";
    public int MediatedNetworkErrorCode { get; init; }
    public string MediatedNetworkErrorMessage { get; init; } = "";
}
