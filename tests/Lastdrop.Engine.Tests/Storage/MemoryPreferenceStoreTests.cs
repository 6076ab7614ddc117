/*
 * Runs the shared store contract on the in-memory store, where reopening commits and returns the
 * same instance.
 */
namespace Lastdrop.Engine.Tests.Storage;

public sealed class MemoryPreferenceStoreTests : PreferenceStoreContract
{
    protected override PreferenceStore Create() => new MemoryPreferenceStore();

    protected override PreferenceStore Reopen(PreferenceStore current)
    {
        current.Commit();
        return current;
    }
}
