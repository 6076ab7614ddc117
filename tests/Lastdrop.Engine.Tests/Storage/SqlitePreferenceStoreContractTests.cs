namespace Lastdrop.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreContractTests : PreferenceStoreContract
{
    // Field initialisers run before the base constructor, which opens the store here.
    private readonly TempFolder folder = new();

    protected override PreferenceStore Create() => SqlitePreferenceStore.Open(folder.File("prefs.db"), message => Assert.Fail(message));

    protected override PreferenceStore Reopen(PreferenceStore current)
    {
        current.Commit();
        current.Dispose();
        return Create();
    }

    public override void Dispose()
    {
        base.Dispose();
        folder.Dispose();
    }
}
