using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Game.Menu;

/// <summary>The menu scene's controller (being built; fields the gameplay scene reads are final).</summary>
public sealed class MainMenuScript : Component, IButtonHandler
{
    public static int CarNum;

    public static MainMenuScript? Instance;

    public bool TimeTeller;

    public bool ThreeTimes;

    public void BtnArgs(string BtnName)
    {
    }
}
