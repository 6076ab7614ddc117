namespace Lastdrop.Game;

/// <summary>A built humanoid body: its bones by <see cref="HumanBodyBones"/> and its drawn parts.</summary>
internal sealed record HumanoidBody(Transform[] bones, List<ContactPart> parts);
