namespace Curbside.Engine.Ui;

/// <summary>A component with a button dispatcher: every button of its scene calls it with the button's fixed name.</summary>
public interface IButtonHandler
{
    void BtnArgs(string BtnName);
}
