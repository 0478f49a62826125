using Curbside.Engine.Input;
using Curbside.Engine.Rendering;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Vehicles;

/// <summary>Switches the car's view between the chase camera and the top-down parking view (C, or the pad's North button).</summary>
public sealed class CarCameras : Component
{
    // The selected camera outranks the other, and both outrank a scene's fixed cameras (priority 0).
    private const int SelectedPriority = 20;
    private const int OtherPriority = 10;

    public SceneObject? Chase;
    public SceneObject? TopDown;

    /// <summary>True while the top-down view is selected.</summary>
    public bool TopView { get; private set; }

    protected override void OnFirstFrame() => Apply();

    protected override void OnUpdate()
    {
        if (!Input.WentDown(Key.C) && !Input.WentDown(GamepadButton.North))
            return;
        TopView = !TopView;
        Apply();
    }

    public void Select(bool topView)
    {
        TopView = topView;
        Apply();
    }

    private void Apply()
    {
        if (Chase?.GetComponent<Camera>() is { } chase)
            chase.Priority = TopView ? OtherPriority : SelectedPriority;
        if (TopDown?.GetComponent<Camera>() is { } top)
            top.Priority = TopView ? SelectedPriority : OtherPriority;
    }
}
