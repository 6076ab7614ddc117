using System.Text.Json;

namespace Lastdrop.Engine;

/// <summary>
/// Fields that subsystems add to the once-a-second status line (players, characters, network).
/// Each writer adds its own properties to the line's JSON object.
/// </summary>
public sealed class StatusFields
{
    readonly List<(string owner, Action<Utf8JsonWriter> write)> writers = new();

    public static StatusFields Of(World world) => world.Service<StatusFields>();

    /// <summary>Adds (or replaces, by owner) a writer of status properties.</summary>
    public void Set(string owner, Action<Utf8JsonWriter> write)
    {
        writers.RemoveAll(w => w.owner == owner);
        writers.Add((owner, write));
    }

    public void Remove(string owner) => writers.RemoveAll(w => w.owner == owner);

    public int Count => writers.Count;

    public void WriteAll(Utf8JsonWriter w)
    {
        foreach (var (_, write) in writers) write(w);
    }
}
