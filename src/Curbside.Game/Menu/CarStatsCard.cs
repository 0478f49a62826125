/*
 * Compares the showroom cars by figures read from their spec files. The first frame loads one
 * entry per child of the vehicles holder and keeps the largest value of each measure. After that,
 * each update looks for the first active child and redraws the bars and labels only when that
 * child differs from the one last drawn. Entries are matched to cars by child index alone, so the
 * holder's children must keep their order and number after the first frame.
 */
using System.Globalization;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Menu;

/// <summary>
/// The car on show against the others: length, width, turning circle, top speed and towing as
/// bars measured against the largest of the line-up, each with its figure.
/// </summary>
public sealed class CarStatsCard : Component
{
    public SceneObject? Vehicles;

    public ProgressBar? LengthBar;
    public TextLabel? LengthValue;
    public ProgressBar? WidthBar;
    public TextLabel? WidthValue;
    public ProgressBar? TurningBar;
    public TextLabel? TurningValue;
    public ProgressBar? SpeedBar;
    public TextLabel? SpeedValue;
    public ProgressBar? TowingBar;
    public TextLabel? TowingValue;

    private readonly List<CarStats?> _stats = [];
    /// <summary>
    /// Starts at -2, a value no search gives, so the first update draws even when no car is active
    /// and the index is -1.
    /// </summary>
    private int _shown = -2;
    private float _maxLength;
    private float _maxWidth;
    private float _maxTurning;
    private float _maxSpeed;

    /// <summary>What the card shows for one car.</summary>
    public readonly record struct CarStats(float Length, float Width, float TurningCircle, float TopSpeedKmh, bool CanTow)
    {
        /// <summary>The path of the outer front wheel at full lock, as a diameter.</summary>
        public static CarStats Of(CarSpec spec)
        {
            // The lock angle is clamped so its sine stays well above zero and the division gives a
            // finite diameter. A wheelbase of 2.5 m at 30° gives 2 × 2.5 / 0.5 = 10 m.
            ArgumentNullException.ThrowIfNull(spec);
            var lockRad = Math.Clamp(spec.SteerLockDegrees, 5f, 85f) * MathF.PI / 180f;
            return new CarStats(spec.Length, spec.Width, 2f * spec.Wheelbase / MathF.Sin(lockRad), spec.TopSpeed * 3.6f, spec.CanTow);
        }
    }

    protected override void OnFirstFrame()
    {
        if (Vehicles is null)
            return;
        for (var i = 0; i < Vehicles.ChildCount; i++)
        {
            CarStats? stats = null;
            if (Vehicles.GetChild(i).GetComponent<CarModel>() is { } model)
            {
                try
                {
                    stats = CarStats.Of(CarSpecs.Load(Runtime.ContentRoot, model.Spec));
                }
                catch (SceneLoadException)
                {
                    // The nameplate reports a broken car file; its card stays empty.
                }
            }

            // A child without a model or with an unreadable spec still adds a null entry, which
            // keeps list index and child index equal.
            _stats.Add(stats);
            if (stats is { } s)
            {
                _maxLength = MathF.Max(_maxLength, s.Length);
                _maxWidth = MathF.Max(_maxWidth, s.Width);
                _maxTurning = MathF.Max(_maxTurning, s.TurningCircle);
                _maxSpeed = MathF.Max(_maxSpeed, s.TopSpeedKmh);
            }
        }
    }

    protected override void OnUpdate()
    {
        var index = -1;
        for (var i = 0; i < _stats.Count; i++)
        {
            // The list has entries only if the holder was bound on the first frame, so this loop
            // does not run without one.
            if (Vehicles!.GetChild(i).ActiveSelf)
            {
                index = i;
                break;
            }
        }

        if (index == _shown)
            return;
        _shown = index;
        var s = index >= 0 ? _stats[index] : null;
        Show(LengthBar, LengthValue, s?.Length, _maxLength, "{0:0.0} m");
        Show(WidthBar, WidthValue, s?.Width, _maxWidth, "{0:0.00} m");
        Show(TurningBar, TurningValue, s?.TurningCircle, _maxTurning, "{0:0.0} m");
        Show(SpeedBar, SpeedValue, s?.TopSpeedKmh, _maxSpeed, "{0:0} km/h");
        // Towing is yes or no, so its bar is full or empty and needs no maximum.
        if (TowingBar is not null)
            TowingBar.Value = s is { CanTow: true } ? 1f : 0f;
        if (TowingValue is not null)
            TowingValue.Text = s is null ? "" : s.Value.CanTow ? "Yes" : "No";
    }

    /// <summary>
    /// A null value empties both the bar and the label. The test on max avoids dividing by zero
    /// when no car has a positive figure; otherwise 4 m against a longest car of 5 m fills 0.8 of
    /// the bar.
    /// </summary>
    private static void Show(ProgressBar? bar, TextLabel? label, float? value, float max, string format)
    {
        if (bar is not null)
            bar.Value = value is { } v && max > 0 ? v / max : 0f;
        if (label is not null)
            label.Text = value is { } w ? string.Format(CultureInfo.InvariantCulture, format, w) : "";
    }
}
