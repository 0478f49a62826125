using Curbside.Engine.Scenes;

namespace Curbside.Game.Boot;

/// <summary>The process-wide ad manager (being built; the operations other scenes call are final).</summary>
public sealed class AdmobManager : Component
{
    public static AdmobManager? Instance;

    public void ShowInterstitialAd()
    {
    }
}
