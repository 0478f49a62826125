namespace Curbside.Engine.Ads;

/// <summary>What an ad load asks for. The game only ever sends the default: no targeting, no options.</summary>
public sealed class AdRequest
{
    public static readonly AdRequest Default = new();

    private AdRequest()
    {
    }
}
