namespace Curbside.Engine.Ads;

/// <summary>A strip ad at one edge of the screen.</summary>
public interface IBannerAd
{
    /// <summary>Starts loading; the result is not reported.</summary>
    void Load(AdRequest request);

    void Show();

    void Hide();
}
