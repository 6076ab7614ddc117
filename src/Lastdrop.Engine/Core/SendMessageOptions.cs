/*
 * Chooses whether a message must find a receiver; RequireReceiver is the default value.
 */
namespace Lastdrop.Engine;

public enum SendMessageOptions
{
    RequireReceiver,
    DontRequireReceiver,
}
