using Curbside.Engine.Scenes;

namespace Curbside.Game.Boot;

/// <summary>Keeps its object alive across scene loads, and makes sure only one such object exists.</summary>
public sealed class PreLoadEnvirenments : Component
{
    public static PreLoadEnvirenments? _instance;

    protected override void OnCreated()
    {
        // A holder whose object was destroyed no longer counts.
        if (_instance is null || !_instance.SceneObject.IsAlive)
        {
            _instance = this;
            Scenes.MarkPersistent(SceneObject);
            return;
        }

        SceneObject.Destroy();
    }
}
