/*
 * Distinguishes world coordinates from an object's own; World is the default value.
 */
namespace Lastdrop.Engine;

public enum Space
{
    World,
    Self,
}
