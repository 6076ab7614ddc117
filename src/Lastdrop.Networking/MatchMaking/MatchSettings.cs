namespace Lastdrop.Networking;

/// <summary>
/// What a host asks for when it creates an online match. An empty
/// <paramref name="hostAddress"/> lets the service use the address the request came from.
/// </summary>
public sealed record MatchSettings(string name, int size, int hostPort, bool isPrivate = false, string password = "", string hostAddress = "")
{
    // The password stays out of anything that prints the settings.
    bool PrintMembers(System.Text.StringBuilder builder)
    {
        builder.Append($"name = {name}, size = {size}, hostPort = {hostPort}, isPrivate = {isPrivate}, hostAddress = {hostAddress}");
        return true;
    }
}
