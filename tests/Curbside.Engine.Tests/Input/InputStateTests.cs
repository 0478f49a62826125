/*
 * Checks how key names are parsed and how key state changes from frame to frame. SetKey reports
 * the device, while PushHold and PopHold add a hold from code; a key is down while either source
 * has it down. The state is read after a game step.
 */
using Curbside.Engine.Input;
using Curbside.Engine.Tests.TestKit;

namespace Curbside.Engine.Tests.Input;

public class InputStateTests
{
    [Theory]
    [InlineData("W", Key.W)]
    [InlineData("space", Key.Space)]
    [InlineData("F9", Key.F9)]
    [InlineData("7", Key.D7)]
    [InlineData("Escape", Key.Escape)]
    public void TryParseKey_ReadsKeyNames_IgnoringCase(string name, Key expected)
    {
        Assert.True(InputState.TryParseKey(name, out var key));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// "None" and a bare number such as 999 must fail although plain enum parsing accepts numbers,
    /// while "7" above means the digit key D7.
    /// </summary>
    [Theory]
    [InlineData("None")]
    [InlineData("Hyper")]
    [InlineData("")]
    [InlineData("999")]
    public void TryParseKey_Rejects_NamesOfNoKey(string name) => Assert.False(InputState.TryParseKey(name, out _));

    [Fact]
    public void WentDown_HoldsForOneFrame_AndHoldsStackOverTheDevice()
    {
        var game = TestGame.With(Make.Obj("A"));
        var input = game.Runtime.Input;

        input.SetKey(Key.W, true);
        game.Step();
        Assert.True(input.WentDown(Key.W));
        game.Step();
        Assert.False(input.WentDown(Key.W));
        Assert.True(input.IsDown(Key.W));

        // The hold starts before the device lets go, so W stays down throughout; it comes up only
        // once the hold is popped too.
        input.PushHold(Key.W);
        input.SetKey(Key.W, false);
        game.Step();
        Assert.True(input.IsDown(Key.W));
        input.PopHold(Key.W);
        game.Step();
        Assert.False(input.IsDown(Key.W));
    }
}
