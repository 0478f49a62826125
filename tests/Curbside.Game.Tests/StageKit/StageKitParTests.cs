/*
 * Checks the optional "par" time of a stage and how wrong header values are reported. Each test
 * hands KitStage raw JSON that starts with a comma, because it is spliced in after the header's
 * other fields. A good value comes back as the Seconds of a StagePar component on the built stage,
 * while a bad one makes Build throw a SceneLoadException.
 */
using Curbside.Engine.Scenes;
using Curbside.Game.Outcome;

namespace Curbside.Game.Tests.StageKit;

public class StageKitParTests
{
    [Theory]
    [InlineData(""", "par": 75 """, 75)]
    [InlineData(""", "look": "deck", "par": 40 """, 40)]
    public void Par_ComesFromTheStageFile(string top, int seconds)
    {
        using var stage = new KitStage([], top);

        Assert.Equal(seconds, stage.Build().GetComponent<StagePar>()?.Seconds);
    }

    [Fact]
    public void StageWithoutPar_CarriesNone_AndReadsAsAnOpenLot()
    {
        using var stage = new KitStage([]);

        Assert.Null(stage.Build().GetComponent<StagePar>());
        // Without a controller there is no stage to ask, so the lookup has to fall back to
        // OpenLot.
        Assert.Equal(StagePar.OpenLot, StagePar.Of(null, 13));
    }

    private const string ParMustBe = "\"par\" is the third star's time in whole seconds (1 … 3600)";

    // A number where a word was meant (or the other way round) is refused, not thrown.
    [Theory]
    [InlineData(""", "par": "fast" """, ParMustBe)]
    [InlineData(""", "par": 0 """, ParMustBe)]
    [InlineData(""", "par": 12.5 """, ParMustBe)]
    [InlineData(""", "par": 100000 """, ParMustBe)]
    [InlineData(""", "car": "4" """, "a stage needs the \"car\" it is designed for (1 … 8)")]
    public void NonsenseTopValue_IsRefused_WithWhatItMustBe(string top, string says)
    {
        using var stage = new KitStage([], top);
        var message = Assert.Throws<SceneLoadException>(stage.Build).Message;

        Assert.Contains(says, message, StringComparison.Ordinal);
    }
}
