using System.Numerics;
using Raylib_cs;

namespace Curbside.Desktop.Rendering.Gpu;

/// <summary>
/// One compiled variant of the lit shader (with or without lamps, with or without shadow taps)
/// and its uniform locations. A software rasterizer runs both sides of a branch and every pass of
/// a loop it cannot see the end of, so what a frame does not use is left out, not switched off.
/// </summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private const int LocMatrixModel = 9;
    private const int LocMatrixNormal = 10;
    private const int LocMapOcclusion = 19;

    private readonly int _locSunDir, _locSunColor, _locSky, _locGround, _locView, _locFog, _locFogRange, _locEmissive, _locLightVp, _locTexel;
    private readonly int _locLightCount, _locLightPos, _locLightColor, _locLightDir;
    private bool _emissiveOn;

    public LitProgram(bool lamps, bool shadows)
    {
        Lamps = lamps;
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment(lamps, shadows));
        Compiled = shader.Id != 0 && shader.Locs != null;
        // A driver that refuses the source leaves no program: draw with raylib's plain one instead.
        Shader = Compiled ? shader : Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)null);
        if (Compiled)
        {
            Shader.Locs[LocMatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[LocMatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
            Shader.Locs[LocMapOcclusion] = Raylib.GetShaderLocation(Shader, "shadowMap");
        }

        _locSunDir = Raylib.GetShaderLocation(Shader, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _locSky = Raylib.GetShaderLocation(Shader, "skyColor");
        _locGround = Raylib.GetShaderLocation(Shader, "groundColor");
        _locView = Raylib.GetShaderLocation(Shader, "viewPos");
        _locFog = Raylib.GetShaderLocation(Shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _locEmissive = Raylib.GetShaderLocation(Shader, "emissive");
        _locTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
        _locLightVp = Raylib.GetShaderLocation(Shader, "lightVP");
        _locLightCount = Raylib.GetShaderLocation(Shader, "lightCount");
        _locLightPos = Raylib.GetShaderLocation(Shader, "lightPos");
        _locLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _locLightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        Raylib.SetShaderValue(Shader, _locEmissive, 0f, ShaderUniformDataType.Float);
    }

    public Shader Shader { get; }

    /// <summary>False when the driver refused the source (then <see cref="Shader"/> is raylib's plain one, unlit).</summary>
    public bool Compiled { get; }

    public bool Lamps { get; }

    public void SetTexel(float texel) => Raylib.SetShaderValue(Shader, _locTexel, texel, ShaderUniformDataType.Float);

    public void SetFrame(Vector3 toSun, Vector3 sunColor, Vector3 sky, Vector3 ground, Vector3 view, Vector3 fog, Vector2 fogRange, Matrix4x4 lightViewProjection)
    {
        Raylib.SetShaderValue(Shader, _locSunDir, toSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locSky, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locGround, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locView, view, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locFog, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locFogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueMatrix(Shader, _locLightVp, lightViewProjection);
    }

    public void SetLights(Vector4[] positions, Vector3[] colors, Vector4[] directions, int count)
    {
        Raylib.SetShaderValue(Shader, _locLightCount, count, ShaderUniformDataType.Int);
        if (count == 0)
            return;
        Raylib.SetShaderValueV(Shader, _locLightPos, positions, ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(Shader, _locLightColor, colors, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(Shader, _locLightDir, directions, ShaderUniformDataType.Vec4, count);
    }

    public void SetEmissive(bool on)
    {
        if (on == _emissiveOn)
            return;
        _emissiveOn = on;
        Raylib.SetShaderValue(Shader, _locEmissive, on ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
