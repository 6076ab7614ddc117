namespace Lastdrop.Game;

/// <summary>A spawn area of an <see cref="EnemySpawner"/>: its position is the centre, its scale's x and z the width and depth.</summary>
public sealed class SubSpawner : Behaviour
{
}
