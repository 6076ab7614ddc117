/*
 * Selects one of three fog modes; Linear is zero, so default(FogMode) gives Linear.
 */
namespace Lastdrop.Engine;

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}
