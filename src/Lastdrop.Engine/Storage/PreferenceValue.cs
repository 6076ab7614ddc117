namespace Lastdrop.Engine;

/// <summary>One stored preference: its kind and the field that kind uses.</summary>
internal readonly record struct PreferenceValue(PreferenceKind kind, string text, int integer, float number)
{
    public static PreferenceValue Text(string value) => new(PreferenceKind.Text, value, 0, 0f);

    public static PreferenceValue Integer(int value) => new(PreferenceKind.Integer, "", value, 0f);

    public static PreferenceValue Float(float value) => new(PreferenceKind.Float, "", 0, value);
}
