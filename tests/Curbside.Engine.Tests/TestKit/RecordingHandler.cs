using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Tests.TestKit;

/// <summary>A button dispatcher that remembers the names it was called with.</summary>
public sealed class RecordingHandler : Component, IButtonHandler
{
    public List<string> Names { get; } = [];

    public Action<string>? OnButton;

    public void BtnArgs(string BtnName)
    {
        Names.Add(BtnName);
        OnButton?.Invoke(BtnName);
    }
}
