/*
 * Checks how the optional "look" and "surface" keys of a stage file become a StageLook component
 * on the built stage, and that bad values stop the build with a helpful message.
 */
using Curbside.Engine.Audio;
using Curbside.Engine.Scenes;

namespace Curbside.Game.Tests.StageKit;

public class StageKitLookTests
{
    /// <summary>
    /// The text is spliced in after the header's last value, hence the leading comma. With neither
    /// key there is no component; with one, the other takes its default, street or asphalt.
    /// </summary>
    [Theory]
    [InlineData("", null, null)]
    [InlineData(""", "look": "deck" """, StagePlace.Deck, GroundSurface.Asphalt)]
    [InlineData(""", "look": "night", "surface": "wet" """, StagePlace.Night, GroundSurface.Wet)]
    [InlineData(""", "surface": "gravel" """, StagePlace.Street, GroundSurface.Gravel)]
    public void StageLook_ComesFromTheStageFile(string top, StagePlace? place, GroundSurface? surface)
    {
        using var stage = new KitStage([], top);
        var look = stage.Build().GetComponent<StageLook>();

        Assert.Equal(place, look?.Place);
        Assert.Equal(surface, look?.Surface);
    }

    /// <summary>
    /// A value of the wrong type, such as 3, is refused with the list of choices just like an
    /// unknown name.
    /// </summary>
    [Theory]
    [InlineData(""", "look": "beach" """, "\"look\" is one of street, deck, night")]
    [InlineData(""", "surface": 3 """, "\"surface\" is one of asphalt, gravel, wet")]
    public void UnknownLook_IsRefused_WithWhatItMayBe(string top, string says)
    {
        using var stage = new KitStage([], top);
        var message = Assert.Throws<SceneLoadException>(stage.Build).Message;
        Assert.Contains(says, message, StringComparison.Ordinal);
    }
}
