namespace Curbside.Game.StageKit;

/// <summary>
/// One kit piece of a stage file. Its public properties are the piece's fields, written in the
/// file in camel case ("at", "yaw", "length"); <see cref="Expand"/> adds the objects it stands for.
/// </summary>
internal abstract class StagePiece
{
    public abstract void Expand(StageBuild b);
}
