/*
 * Checks how the showroom presents itself: arrow and buy button looks, purchase messages, the
 * stats card and the framing of the cars. The button and card tests start a menu through MenuHost,
 * click their way to a car, step a frame so the looks refresh, and read the interface objects by
 * path. The framing tests ask the showroom camera for its position on a given canvas, and the
 * largest of them projects each car's box itself to see where it lands on screen.
 */
using System.Numerics;
using Curbside.Engine.Rendering;
using Curbside.Engine.Ui;
using Curbside.Engine.Vehicles;
using Curbside.Game.Menu;

namespace Curbside.Game.Tests.Menu;

/// <summary>What the showroom shows about its buttons and cars; what they do is in <see cref="ShowroomTests"/>.</summary>
public class ShowroomLooksTests
{
    /// <summary>
    /// Single makes the test fail at once if the name matches no button or more than one.
    /// </summary>
    private static Button Button(MenuHost m, string name) => m.Runtime.Ui.FindButtons(name).Single();

    [Fact]
    public void Arrows_LookUnavailable_AtTheEndsOfTheRow_AndStillClick()
    {
        var m = MenuHost.StartMenu();
        m.Click("Play");
        m.Host.Step();
        Assert.True(Button(m, "Left").LooksUnavailable);
        Assert.False(Button(m, "Right").LooksUnavailable);

        // The arrow only looks unavailable: this press on the first car still counts as the second
        // click, after Play, and the stored car stays 1.
        m.Click("Left");
        Assert.Equal(2, m.Clicks);
        Assert.Equal(1, m.Prefs.GetInt("Car"));
        // Seven steps lead from car 1 to car 8, the other end of the row.
        for (var i = 0; i < 7; i++)
            m.Click("Right");
        m.Host.Step();
        Assert.False(Button(m, "Left").LooksUnavailable);
        Assert.True(Button(m, "Right").LooksUnavailable);
    }

    /// <summary>
    /// Car 2 costs 1000, so 999 coins are 1 short and 0 coins are 1,000 short, written with a
    /// thousands separator. Exactly 1000 is enough, and then no answer is shown, so the last text
    /// is not compared.
    /// </summary>
    [Theory]
    [InlineData(999, true, "You need 1 more coins. Park well to earn them.")]
    [InlineData(0, true, "You need 1,000 more coins. Park well to earn them.")]
    [InlineData(1000, false, "")]
    public void Buy_TheCoinsDoNotCover_LooksUnavailable_AndAnswersWithWhatIsMissing(int coins, bool short_, string answer)
    {
        var m = MenuHost.StartMenu(MenuHost.Keys($"Coins={coins}"));
        m.Click("Play");
        m.Click("Right");
        // The look of the buy button is read after a frame has passed since the car changed.
        m.Host.Step();
        var buy = Button(m, "CarLock2");
        Assert.Equal(short_, buy.LooksUnavailable);

        m.Click("CarLock2");
        m.Host.Step();

        // The purchase itself is the menu controller's, as before: the click plays either way.
        Assert.Equal(3, m.Clicks);
        // A refused purchase leaves the coins as they were; the paid case spends its whole 1000
        // and ends on 0.
        Assert.Equal(short_ ? coins : 0, m.Prefs.GetInt("Coins"));
        Assert.Equal(short_ ? 0 : 1, m.Prefs.GetInt("CarLock2"));
        Assert.Equal(short_, m.IsActive("/Ui/CarSelectionPanel/Bottom/BuyAnswer"));
        if (short_)
            Assert.Equal(answer, m.Find("/Ui/CarSelectionPanel/Bottom/BuyAnswer/Text").GetComponent<TextLabel>()!.Text);

        // The answer is timed, so the run goes a tenth of a second past its span before checking
        // that it has gone. In the paid case it was not up to begin with.
        m.Host.Run(ShowroomControls.AnswerSeconds + 0.1);
        Assert.False(m.IsActive("/Ui/CarSelectionPanel/Bottom/BuyAnswer"));
    }

    [Theory]
    [InlineData(2, "Ranger is yours. Press Select to drive it.")]
    [InlineData(8, "Regent is yours. Press Select to drive it.")]
    public void Buy_TheCoinsCover_SaysTheCarIsYours_ForAMoment(int car, string note)
    {
        var m = MenuHost.StartMenu(MenuHost.Keys("Coins=5000"));
        m.Click("Play");
        // The showroom opens on car 1, so car 8 takes seven presses of Right. The 5000 coins cover
        // either price, 1000 or 4000.
        for (var i = 1; i < car; i++)
            m.Click("Right");
        m.Click($"CarLock{car}");
        m.Host.Step();

        Assert.Equal(1, m.Prefs.GetInt($"CarLock{car}"));
        Assert.True(m.IsActive("/Ui/CarSelectionPanel/Bottom/BoughtNote"));
        Assert.Equal(note, m.Find("/Ui/CarSelectionPanel/Bottom/BoughtNote/Text").GetComponent<TextLabel>()!.Text);
        // Running just past the same span as the refusal shows that the note goes away by itself.
        m.Host.Run(ShowroomControls.AnswerSeconds + 0.1);
        Assert.False(m.IsActive("/Ui/CarSelectionPanel/Bottom/BoughtNote"));
    }

    [Fact]
    public void StatsCard_ComparesTheCarOnShow_WithTheLargestOfTheLineUp()
    {
        var m = MenuHost.StartMenu();
        m.ShowCar(5);
        string Value(string row) => m.Find($"/Ui/CarSelectionPanel/Stats/{row}/Value").GetComponent<TextLabel>()!.Text;
        // Bars run from 0 to 1, where 1 stands for the largest value in the line-up.
        float Bar(string row) => m.Find($"/Ui/CarSelectionPanel/Stats/{row}/Bar").GetComponent<ProgressBar>()!.Value;

        Assert.Equal("6.4 m", Value("Length"));
        // A full bar means that no car is longer than car 5.
        Assert.Equal(1f, Bar("Length"));
        Assert.Equal("Yes", Value("Towing"));
        Assert.Equal(1f, Bar("Towing"));
        Assert.Equal("40 km/h", Value("Speed"));
        // Car 5 is slower than the quickest car, so its bar must be partly filled; the wide range
        // leaves room for tuning the speeds.
        Assert.InRange(Bar("Speed"), 0.3f, 0.8f);

        // Left moves from car 5 to car 4, so the same rows must now give other values.
        m.Click("Left");
        m.Host.Step();
        Assert.Equal("No", Value("Towing"));
        Assert.Equal(0f, Bar("Towing"));
        Assert.Equal(1f, Bar("Speed")); // car 4 is the quickest
    }

    public static TheoryData<int, float, float> Windows()
    {
        // Five canvas sizes times eight cars give 40 cases. The third width works out as 1280 × 21
        // / 9 × 720 / 1280 = 1680, a 21:9 window at the usual height of 720.
        var data = new TheoryData<int, float, float>();
        // The last two: 1280×720 at 125 % and 150 %, where the stats card leaves no room above it.
        foreach (var (w, h) in new[] { (1280f, 960f), (1280f, 720f), (1280f * 21 / 9 * 720 / 1280, 720f), (1024f, 576f), (853.3f, 480f) })
        {
            for (var car = 1; car <= 8; car++)
                data.Add(car, w, h);
        }

        return data;
    }

    // Projects the car's box, turned every 15° on its table, and checks that it stays between the
    // title and the price panel and clear of the arrows.
    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryCar_IsFramedBelowTheTitle_AtEveryWindowShape(int car, float canvasW, float canvasH)
    {
        // The menu takes a zero-based car number, while the spec files count from 1, so car 8 is
        // passed as 7.
        var m = MenuHost.StartMenu(carNum: car - 1);
        m.Click("Play");
        m.Host.Step();
        var cameraObject = m.Find("/Showroom/Camera");
        var camera = cameraObject.GetComponent<Camera>()!;
        var framing = cameraObject.GetComponent<ShowroomCamera>()!;
        // The position is worked out for the canvas of this case, whatever size the running menu
        // has; the rotation below comes from the camera object itself.
        var position = framing.Framing(canvasW, canvasH, besideMenu: false);
        var spec = CarSpecs.Load(MenuHost.ContentRoot, $"cars/car{car}");
        // The box stands on the height of the vehicles' holder, so its corners are raised by this
        // amount after turning.
        var floor = m.Find("/Showroom/Turntable/Vehicles").Position.Y;
        // The camera looks along its own negative Z axis, so that axis and its up axis are turned
        // by its rotation to build the view.
        var view = Matrix4x4.CreateLookAt(position, position + Vector3.Transform(-Vector3.UnitZ, cameraObject.Rotation), Vector3.Transform(Vector3.UnitY, cameraObject.Rotation));
        // The field of view is kept in degrees and applies vertically; the width follows from the
        // aspect ratio.
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfView * MathF.PI / 180f, canvasW / canvasH, 0.1f, 100f);

        // Starting from the opposite extremes lets the first corner set both ends.
        var (top, bottom) = (float.MaxValue, float.MinValue);
        for (var turn = 0; turn < 360; turn += 15)
        {
            var yaw = Quaternion.CreateFromYawPitchRoll(turn * MathF.PI / 180f, 0, 0);
            foreach (var corner in Corners(spec.Length, spec.Width, spec.Height))
            {
                var world = Vector3.Transform(corner, yaw) + new Vector3(0, floor, 0);
                var clip = Vector4.Transform(new Vector4(world, 1), view * projection);
                // Dividing by W gives -1 to 1 across the screen, which is moved to 0 to canvasW:
                // -1 becomes 0, 0 the middle and 1 the right edge.
                var x = (clip.X / clip.W + 1) / 2 * canvasW;
                // The canvas counts y downwards, so the sign is turned: a clip value of 1 becomes
                // 0 at the top and -1 becomes canvasH.
                var y = (1 - clip.Y / clip.W) / 2 * canvasH;
                // The band is tightest on the lowest canvas: at a height of 480, y must lie
                // between 210 and 340.
                Assert.InRange(y, 210f, canvasH - 140f);
                Assert.InRange(x, 140f, canvasW - 140f);
                // Clear of the stats card in the bottom left corner (36 + 212 high, 330 wide).
                if (y > canvasH - 248f)
                    Assert.True(x > 330f, $"a corner at ({x:0}, {y:0}) is over the stats card");
                (top, bottom) = (MathF.Min(top, y), MathF.Max(bottom, y));
            }
        }

        // Big enough to see what it is, whatever the interface size.
        Assert.True(bottom - top > 70f, $"the car is {bottom - top:0} units tall");
    }

    // An upright window (500×700 lays out on an 853 × 1195 canvas) leaves only a narrow strip
    // beside the menu: the car fills more of it instead of the camera backing off into the haze.
    [Fact]
    public void BesideTheMenu_OnAnUprightScreen_TheCarStaysNearEnoughToSee()
    {
        var m = MenuHost.StartMenu();
        m.Host.Step();
        var framing = m.Find("/Showroom/Camera").GetComponent<ShowroomCamera>()!;
        var car = m.Find("/Showroom/Turntable/Vehicles").Position;

        // Both distances are measured to the vehicles' holder with the menu column taken into
        // account, so only the window shape differs.
        var upright = Vector3.Distance(framing.Framing(853.3f, 1194.7f, besideMenu: true), car);
        var wide = Vector3.Distance(framing.Framing(1280f, 720f, besideMenu: true), car);

        // The upright window may push the camera further back than the wide one, or leave it
        // level, but not beyond 40 units.
        Assert.InRange(upright, wide, 40f);
    }

    /// <summary>
    /// Gives the eight corners of a box centred on the turntable axis, with its base at height 0,
    /// its width along X and its length along Z. The caller turns them first and lifts them to the
    /// floor afterwards.
    /// </summary>
    private static IEnumerable<Vector3> Corners(float length, float width, float height)
    {
        foreach (var x in new[] { -width / 2, width / 2 })
        {
            foreach (var z in new[] { -length / 2, length / 2 })
            {
                yield return new Vector3(x, 0, z);
                yield return new Vector3(x, height, z);
            }
        }
    }
}
