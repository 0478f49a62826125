using Curbside.Engine.Input;
using Curbside.Engine.Scenes;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The retry key (R unless rebound) restarts the stage as "Replay" does while driving. On the
/// pause, complete and fail panels their own Replay buttons carry the key, so this stays quiet
/// while one of them is up.
/// </summary>
public sealed class QuickRetry : Component
{
    protected override void OnUpdate()
    {
        if (!Runtime.Bindings.WentDown(Input, InputAction.Retry) || GamePlayScript.Instance is not { } game)
            return;
        if (!game.Driving)
            return;
        game.BtnArgs("Replay");
    }
}
