/*
 * Production is zero, so an unset value means Production.
 */
namespace Corvanta.Ads.Configs;

public enum ExecutionMode
{
    Production = 0,
    Debug = 1,
}
