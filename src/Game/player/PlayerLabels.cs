using System.Numerics;
using Cubestead.Engine;
using Cubestead.Engine.Interface;

namespace Cubestead.Players;

/// <summary>
/// The player's diagnostic labels. The player and its controls say what changed; the labels
/// format it and, where a label is rewritten every frame, keep their last text while the numbers
/// they show stay the same. A label left out is simply not written.
/// </summary>
public sealed class PlayerLabels
{
    /// <summary>Behind the readouts drawn straight over the world, so they read over clouds and snow.</summary>
    public static readonly Color TextShadow = new(0, 0, 0, 200);

    private readonly LabelCache<(int, int, int)> positionLabel = new(PlayerText.Position);
    private readonly LabelCache<(int, int)> chunkLabel = new(PlayerText.Chunk);
    private readonly LabelCache<(int, int, int)> velocityLabel = new(PlayerText.Velocity);
    private readonly LabelCache<(int, int, int)> rotationLabel = new(PlayerText.Rotation);
    private readonly LabelCache<CollisionFlags> collisionLabel = new(PlayerText.Collision);
    private readonly LabelCache<(int, int, int, int)> touchLabel = new(PlayerText.Touches);

    public Label? positionText { get; init; }

    public Label? chunkText { get; init; }

    public Label? velocityText { get; init; }

    public Label? rotationText { get; init; }

    public Label? collisionText { get; init; }

    public Label? operateText { get; init; }

    public Label? touchText { get; init; }

    public Label? touchEventText { get; init; }

    public void Place(Vector3 p)
    {
        positionText?.Text = positionLabel.For(((int)p.X, (int)p.Y, (int)p.Z));
        chunkText?.Text = chunkLabel.For((PlayerText.ChunkIndex(p.X), PlayerText.ChunkIndex(p.Z)));
    }

    public void Velocity(Vector3 v) => velocityText?.Text = velocityLabel.For(((int)v.X, (int)v.Y, (int)v.Z));

    public void Rotation(Vector3 r) => rotationText?.Text = rotationLabel.For(((int)r.X, (int)r.Y, (int)r.Z));

    public void Collision(CollisionFlags flags) => collisionText?.Text = collisionLabel.For(flags);

    /// <summary>An event of a finger, by its text up to the opening bracket, at a pixel.</summary>
    public void TouchEvent(string prefix, Vector2 p) => touchEventText?.Text = PlayerText.TouchEvent(prefix, p);

    public void Touches(int left, int right, int width, int height) => touchText?.Text = touchLabel.For((left, right, width, height));
}
