/*
 * Checks how device input becomes game input: the table from game keys to raylib keys, the
 * trigger's resting value and the stick's dead zone. The cases call the mapping code directly with
 * plain numbers, so no window or gamepad is needed.
 */
using System.Numerics;
using Curbside.Desktop.Input;
using Curbside.Engine.Input;
using Raylib_cs;

namespace Curbside.Desktop.Tests.Input;

public class DeviceInputTests
{
    [Fact]
    public void KeyMap_GivesEveryGameKeyItsOwnRaylibKey()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        var mapped = keys.Select(KeyMap.ToRaylib).ToList();
        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        // Equal counts mean no two game keys share a raylib key.
        Assert.Equal(keys.Count, mapped.Distinct().Count());
        Assert.Equal(KeyboardKey.W, KeyMap.ToRaylib(Key.W));
        Assert.Equal(KeyboardKey.Seven, KeyMap.ToRaylib(Key.D7));
        Assert.Equal(KeyboardKey.F11, KeyMap.ToRaylib(Key.F11));
    }

    [Theory]
    [InlineData(new[] { 0f }, 0f)]
    [InlineData(new[] { 0f, 0f }, 0f)]
    [InlineData(new[] { -1f }, 0f)]
    [InlineData(new[] { 1f }, 1f)]
    [InlineData(new[] { 0.5f, 0f }, 0.5f)]
    [InlineData(new[] { float.NaN }, 0f)]
    public void TriggerAxis_ReadsReleasedUntilFirstTouched(float[] raws, float expected)
    {
        // One instance reads the whole sequence because it remembers whether the trigger has
        // moved. A lone 0 reads as released, but after 0.5 the same 0 is the middle of the −1 to 1
        // travel and reads 0.5.
        var axis = new TriggerAxis();
        var value = 0f;
        foreach (var raw in raws)
            value = axis.Read(raw);
        Assert.Equal(expected, value, 3);
    }

    /// <summary>
    /// Travel is stretched beyond the dead zone: 0.05 vanishes, 0.56 comes out as 0.5, and a full
    /// push still gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.56f, 0f, 0.5f)]
    public void DeadZone_IgnoresDriftAndKeepsFullTravel(float x, float y, float expectedLength) =>
        Assert.Equal(expectedLength, DeviceInput.DeadZone(new Vector2(x, y)).Length(), 2);
}
