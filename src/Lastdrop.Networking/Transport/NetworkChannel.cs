namespace Lastdrop.Networking;

/// <summary>The two channels every transport offers.</summary>
public static class NetworkChannel
{
    /// <summary>Reliable and ordered: state, spawns, commands and RPCs.</summary>
    public const int Reliable = 0;

    /// <summary>Sequenced, may drop: position reports.</summary>
    public const int Sequenced = 1;

    public const int Count = 2;
}
