namespace Lastdrop.Game;

/// <summary>A built four-legged body: its bones by <see cref="AnimalBones"/>, its parts and the renderer that draws them.</summary>
internal sealed record AnimalBody(Transform[] bones, List<ContactPart> parts, SkinnedMeshRenderer skin);
