using System.Numerics;
using Curbside.Desktop.Rendering.Gpu;
using Curbside.Engine.Rendering;
using Raylib_cs;
using UiColor = Curbside.Engine.Ui.Color;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// The lit, fogged and shadowed material and the depth-only one of the shadow pass: the shaders,
/// their uniform locations, and the per-draw emissive flag and tint.
/// </summary>
internal sealed unsafe class LitMaterial : IDisposable
{
    private const int LocMatrixModel = 9;
    private const int LocMatrixNormal = 10;
    private const int LocMapOcclusion = 19;
    private const int MapOcclusion = 4;

    private readonly Shader _lit;
    private readonly Shader _depth;
    private const int MaxLights = 8;

    private readonly Vector4[] _lightPos = new Vector4[MaxLights];
    private readonly Vector3[] _lightColor = new Vector3[MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[MaxLights];
    private readonly float[] _lightDistance = new float[MaxLights];
    private readonly int _locLightCount, _locLightPos, _locLightColor, _locLightDir;
    private readonly int _locSunDir, _locSunColor, _locSky, _locGround, _locView, _locFog, _locFogRange, _locEmissive, _locLightVp;
    private Material _litMaterial;
    private Material _depthMaterial;
    private bool _emissiveOn;

    public LitMaterial(ShadowMap shadow)
    {
        _lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _lit.Locs[LocMatrixModel] = Raylib.GetShaderLocation(_lit, "matModel");
        _lit.Locs[LocMatrixNormal] = Raylib.GetShaderLocation(_lit, "matNormal");
        _lit.Locs[LocMapOcclusion] = Raylib.GetShaderLocation(_lit, "shadowMap");
        _locSunDir = Raylib.GetShaderLocation(_lit, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(_lit, "sunColor");
        _locSky = Raylib.GetShaderLocation(_lit, "skyColor");
        _locGround = Raylib.GetShaderLocation(_lit, "groundColor");
        _locView = Raylib.GetShaderLocation(_lit, "viewPos");
        _locFog = Raylib.GetShaderLocation(_lit, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_lit, "fogRange");
        _locEmissive = Raylib.GetShaderLocation(_lit, "emissive");
        _locTexel = Raylib.GetShaderLocation(_lit, "shadowTexel");
        _locLightVp = Raylib.GetShaderLocation(_lit, "lightVP");
        _locShadowMode = Raylib.GetShaderLocation(_lit, "shadowMode");
        _locLightCount = Raylib.GetShaderLocation(_lit, "lightCount");
        _locLightPos = Raylib.GetShaderLocation(_lit, "lightPos");
        _locLightColor = Raylib.GetShaderLocation(_lit, "lightColor");
        _locLightDir = Raylib.GetShaderLocation(_lit, "lightDir");

        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        UseShadowMap(shadow);
        Raylib.SetShaderValue(_lit, _locEmissive, 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _locLightCount, 0, ShaderUniformDataType.Int);
        SetShadowMode(2);
    }

    private readonly int _locShadowMode;
    private readonly int _locTexel;
    private int _shadowMode = -1;

    /// <summary>Samples this shadow map from now on (the graphics settings change its size).</summary>
    public void UseShadowMap(ShadowMap shadow)
    {
        ArgumentNullException.ThrowIfNull(shadow);
        _litMaterial.Maps[MapOcclusion].Texture = shadow.Depth;
        Raylib.SetShaderValue(_lit, _locTexel, 1f / shadow.Size, ShaderUniformDataType.Float);
    }

    /// <summary>0 no shadows, 2 nine taps of the map (soft edges).</summary>
    public void SetShadowMode(int mode)
    {
        if (mode == _shadowMode)
            return;
        _shadowMode = mode;
        Raylib.SetShaderValue(_lit, _locShadowMode, mode, ShaderUniformDataType.Int);
    }

    public Material Lit => _litMaterial;

    /// <summary>Depth only, for the shadow pass.</summary>
    public Material Depth => _depthMaterial;

    /// <summary>Sun, sky, fog and the view of this frame.</summary>
    public void SetFrame(SceneEnvironment env, Vector3 toSun, Vector3 viewPosition, Matrix4x4 lightViewProjection)
    {
        Raylib.SetShaderValue(_lit, _locSunDir, toSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locSunColor, Rgb(env.SunColor) * 0.82f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locSky, Rgb(env.Ambient) * 1.05f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locGround, Rgb(env.Ambient) * 0.6f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locView, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFog, Rgb(env.SkyHorizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFogRange, new Vector2(env.FogStart, env.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueMatrix(_lit, _locLightVp, lightViewProjection);
    }

    /// <summary>The lights nearest the view, up to eight; none when <paramref name="lights"/> is null.</summary>
    public void SetLights(List<PointLight>? lights, Vector3 viewPosition)
    {
        var count = 0;
        if (lights is not null)
        {
            foreach (var l in lights)
            {
                // Keep the nearest: insert by distance into the short list.
                var d = Vector3.DistanceSquared(l.Position, viewPosition);
                if (count == MaxLights && d >= _lightDistance[count - 1])
                    continue;
                var at = count < MaxLights ? count++ : count - 1;
                while (at > 0 && _lightDistance[at - 1] > d)
                {
                    _lightDistance[at] = _lightDistance[at - 1];
                    _lightPos[at] = _lightPos[at - 1];
                    _lightColor[at] = _lightColor[at - 1];
                    _lightDir[at] = _lightDir[at - 1];
                    at--;
                }

                _lightDistance[at] = d;
                _lightPos[at] = new Vector4(l.Position, l.Range);
                _lightColor[at] = l.Color;
                _lightDir[at] = new Vector4(l.Direction, l.ConeCos);
            }
        }

        Raylib.SetShaderValue(_lit, _locLightCount, count, ShaderUniformDataType.Int);
        if (count == 0)
            return;
        Raylib.SetShaderValueV(_lit, _locLightPos, _lightPos, ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(_lit, _locLightColor, _lightColor, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(_lit, _locLightDir, _lightDir, ShaderUniformDataType.Vec4, count);
    }

    public void Tint(UiColor c) => _litMaterial.Maps[0].Color = new Raylib_cs.Color(c.R, c.G, c.B, c.A);

    public void SetEmissive(bool on)
    {
        if (on == _emissiveOn)
            return;
        _emissiveOn = on;
        Raylib.SetShaderValue(_lit, _locEmissive, on ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private static Vector3 Rgb(UiColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        _litMaterial.Maps[MapOcclusion].Texture = default;
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
    }
}
