namespace Lastdrop.Game;

/// <summary>A built four-legged body: its bones by <see cref="AnimalBones"/> and its drawn parts.</summary>
internal sealed record AnimalBody(Transform[] bones, List<ContactPart> parts);
