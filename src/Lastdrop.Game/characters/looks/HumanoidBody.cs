namespace Lastdrop.Game;

/// <summary>A built humanoid body: its bones by <see cref="HumanBodyBones"/>, its parts and the renderer that draws them.</summary>
internal sealed record HumanoidBody(Transform[] bones, List<ContactPart> parts, SkinnedMeshRenderer skin);
