/*
 * Checks two triggers that act at the moment a car enters: Car5Stage5Trigger moves the truck onto
 * a marker and swaps trailers and phases, and DrumRoll turns on a drum. Build lays out the swap
 * scene, with the rig's car as the truck. Entries come from real physics contacts, so a test
 * places a body with Put and then steps the rig before it looks at the result.
 */
using System.Numerics;
using Curbside.Engine.Scenes;
using Curbside.Game.StageEvents;

namespace Curbside.Game.Tests.StageEvents;

public class TrailerSwapTests
{
    private static readonly Vector3 SwapAt = new(0, 1, 0);
    private static readonly Vector3 MarkerAt = new(12, 1.2f, -20);

    private sealed class Swap
    {
        public required EventRig Rig;
        public required SceneObject TTrailer, STrailer, Marker, Phase1, Phase2;
    }

    private static Swap Build(float markerYaw = 35f)
    {
        var rig = new EventRig();
        var tTrailer = rig.Obj("TTrailer", active: false);
        var sTrailer = rig.Obj("STrailer");
        var marker = rig.Obj("Cube");
        marker.Position = MarkerAt;
        // The slight pitch and roll make a swap that copied only the heading fail.
        marker.Rotation = Quaternion.CreateFromYawPitchRoll(markerYaw * MathF.PI / 180f, 0.05f, -0.02f);
        var phase2 = rig.Obj("Phase2", active: false);
        var phase1 = rig.Obj("Phase1");
        rig.Zone(new Car5Stage5Trigger { Truck = rig.Car, TTrailer = tTrailer, STrailer = sTrailer, Cube = marker, Phase2 = phase2, Phase1 = phase1 }, SwapAt);
        rig.Start();
        return new Swap { Rig = rig, TTrailer = tTrailer, STrailer = sTrailer, Marker = marker, Phase1 = phase1, Phase2 = phase2 };
    }

    /// <summary>
    /// Compares without tolerance, quaternion component by component, so the pose must be copied as
    /// it is; a negated quaternion would fail although it means the same rotation.
    /// </summary>
    private static void AssertOnMarker(Swap s)
    {
        Assert.Equal(s.Marker.Position, s.Rig.Car.Position);
        var m = s.Marker.Rotation;
        var t = s.Rig.Car.Rotation;
        Assert.Equal((m.X, m.Y, m.Z, m.W), (t.X, t.Y, t.Z, t.W));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-135f)]
    [InlineData(271f)]
    public void Swap_SetsTheTruckOntoTheMarkersPose_WhateverItsHeading(float heading)
    {
        var s = Build();
        // Put sets position and velocity only, so this heading lasts until the swap replaces it.
        s.Rig.Car.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);
        s.Rig.Put(s.Rig.Car, SwapAt);
        s.Rig.Step();

        AssertOnMarker(s);
        Assert.True(s.TTrailer.ActiveSelf);
        Assert.False(s.STrailer.ActiveSelf);
        Assert.True(s.Phase2.ActiveSelf);
        Assert.False(s.Phase1.ActiveSelf);
        Assert.Equal(["Car5Stage5Trigger:trailer_swap"], s.Rig.Actions());
    }

    [Fact]
    public void Swap_SetsTheTruckBackOntoTheMarker_AtASecondEntry()
    {
        var s = Build();
        s.Rig.Put(s.Rig.Car, SwapAt);
        // The swap has carried the car to the marker, well outside the zone. These steps let the
        // leave register, so that the next Put counts as a new entry.
        s.Rig.Step(3);
        s.Rig.Car.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f);
        s.Rig.Put(s.Rig.Car, SwapAt);
        s.Rig.Step();

        AssertOnMarker(s);
        Assert.Equal(2, s.Rig.Actions().Count);
    }

    [Theory]
    [InlineData("car")]
    [InlineData("Truck")]
    [InlineData("")]
    public void Swap_ChangesNothing_ForAColliderNotTaggedCar(string tag)
    {
        var s = Build();
        var other = s.Rig.AddBody("Other", tag, SwapAt);
        s.Rig.Step(3);

        Assert.False(s.TTrailer.ActiveSelf);
        Assert.True(s.STrailer.ActiveSelf);
        Assert.True(s.Phase1.ActiveSelf);
        // The truck is bound by reference, so a swap set off by the other body would show here as
        // a move away from its parking place.
        Assert.Equal(EventRig.Away, s.Rig.Car.Position);
    }

    [Fact]
    public void Drum_GoesAtTheCarsEntry_AndStays()
    {
        var rig = new EventRig();
        var drum = rig.Obj("Drum", active: false);
        rig.Zone(new DrumRoll { Drum = drum }, SwapAt);
        rig.Start();
        // A body with another tag goes in first and must not turn the drum on.
        var other = rig.AddBody("Cone", "Cone", SwapAt);
        rig.Step(2);
        Assert.False(drum.ActiveSelf);

        for (var visit = 0; visit < 2; visit++)
        {
            rig.Put(rig.Car, SwapAt);
            rig.Step(2);
            Assert.True(drum.ActiveSelf);
            rig.Put(rig.Car, EventRig.Away);
            rig.Step(2);
            Assert.True(drum.ActiveSelf);
        }

        // Two visits but one action: the second entry finds the drum already on and logs nothing.
        Assert.Equal(["DrumRoll:drum"], rig.Actions());
    }
}
