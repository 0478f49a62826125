namespace Curbside.Engine;

/// <summary>A system stepped once per physics step, after the components' physics hooks.</summary>
public interface IFixedStepSystem
{
    void Step(float dt);
}
