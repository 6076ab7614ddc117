namespace Lastdrop.Game;

/// <summary>A slow back-and-forth turn for decorative cameras: about its own axes by <see cref="Speed"/> × sin(time) degrees a frame.</summary>
public sealed class CameraSwing : Behaviour
{
    public Vector3 Speed = new(0f, 0.01f, 0f);

    protected override void Update() => transform.Rotate(Speed * MathF.Sin(Time.time));
}
