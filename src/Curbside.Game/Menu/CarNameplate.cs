/*
 * Looks through the children of Vehicles each frame for the first active one, and rewrites the
 * labels only when its index differs from the last one handled.
 */
using System.Globalization;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Menu;

/// <summary>Shows the name of whichever showroom car is active, and where it sits in the line-up.</summary>
public sealed class CarNameplate : Component
{
    public SceneObject? Vehicles;

    public TextLabel? Name;

    public TextLabel? Detail;

    /// <summary>
    /// Index last handled, -1 for no active car; starting there, the labels keep their initial text
    /// until a car is active.
    /// </summary>
    private int _shown = -1;

    protected override void OnUpdate()
    {
        if (Vehicles is null || Name is null)
            return;
        var index = -1;
        for (var i = 0; i < Vehicles.ChildCount; i++)
        {
            if (Vehicles.GetChild(i).ActiveSelf)
            {
                index = i;
                break;
            }
        }

        if (index == _shown)
            return;
        _shown = index;
        if (index < 0)
        {
            Name.Text = "";
            if (Detail is not null)
                Detail.Text = "";
            return;
        }

        var spec = Vehicles.GetChild(index).GetComponent<CarModel>()?.Spec ?? "";
        Name.Text = ShowroomCatalog.Describe(Runtime, spec).Name;
        // The count includes inactive cars: index 2 among 8 children reads "Car 3 of 8".
        if (Detail is not null)
            Detail.Text = string.Create(CultureInfo.InvariantCulture, $"Car {index + 1} of {Vehicles.ChildCount}");
    }
}
