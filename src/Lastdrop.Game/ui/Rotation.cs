namespace Lastdrop.Game;

/// <summary>Spins its object: <see cref="Axis"/> degrees a second about its own x, y and z axes.</summary>
public sealed class Rotation : Behaviour
{
    public Vector3 Axis = new(0f, 1f, 0f);

    protected override void Update() => transform.Rotate(Axis * Time.deltaTime, Space.Self);
}
