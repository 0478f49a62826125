namespace Curbside.Desktop.Input;

/// <summary>
/// Turns a raw trigger axis (−1 released … 1 pulled) into 0 … 1. Some drivers report 0 until the
/// trigger is first touched, which would read as half pressed, so 0 counts as released until then.
/// </summary>
internal sealed class TriggerAxis
{
    private bool _seen;

    public float Read(float raw)
    {
        if (!float.IsFinite(raw))
            return 0;
        if (raw != 0)
            _seen = true;
        if (!_seen)
            return 0;
        return Math.Clamp((raw + 1) / 2, 0, 1);
    }
}
