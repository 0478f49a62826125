using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Game.Menu;

/// <summary>Fills the label on its object from a car's spec: "{name}" and "{price}" in <see cref="Format"/>.</summary>
public sealed class CarSpecText : Component
{
    public string Spec = "cars/car1";

    public string Format = "{name}";

    protected override void OnCreated()
    {
        if (SceneObject.GetComponent<TextLabel>() is not { } label)
            return;
        var (name, price) = ShowroomCatalog.Describe(Runtime, Spec);
        label.Text = Format.Replace("{name}", name, StringComparison.Ordinal)
            .Replace("{price}", price.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}
