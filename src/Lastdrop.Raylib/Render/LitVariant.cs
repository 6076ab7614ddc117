namespace Lastdrop.Raylib.Render;

/// <summary>Which of the lit shaders a draw uses.</summary>
public enum LitVariant
{
    /// <summary>One mesh per DrawMesh.</summary>
    Static,
    /// <summary>DrawMeshInstanced with a model matrix per instance.</summary>
    Instanced,
    /// <summary>A skinned mesh moved by a bone palette.</summary>
    Skinned,
}
