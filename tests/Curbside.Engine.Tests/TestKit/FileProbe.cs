using System.Numerics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Tests.TestKit;

/// <summary>A component with a field of every kind a scene file can set.</summary>
public sealed class FileProbe : Component
{
    public static int CreatedTotal;

    public int Count;
    public float Speed;
    public string Label = "";
    public bool Flag;
    public Vector3 Offset;
    public Color Tint;
    public Anchor Side;
    public SceneObject? Target;
    public FileProbe? Peer;
    public List<SceneObject> Items = [];
    public int[] Numbers = [];

    protected override void OnCreated() => CreatedTotal++;
}
