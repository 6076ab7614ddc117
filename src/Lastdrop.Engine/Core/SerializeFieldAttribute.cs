namespace Lastdrop.Engine;

/// <summary>A non-public field that templates copy like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
