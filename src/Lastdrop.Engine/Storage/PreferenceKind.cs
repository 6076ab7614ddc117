namespace Lastdrop.Engine;

/// <summary>The type a preference was stored as. The numbers are written to disk: never renumber.</summary>
internal enum PreferenceKind
{
    Text = 0,
    Integer = 1,
    Float = 2,
}
