namespace Lastdrop.Game;

/// <summary>The controller of a car, as the things that look for cars around them see it.</summary>
public interface ICarController
{
    GameObject gameObject { get; }
    Transform transform { get; }
}
