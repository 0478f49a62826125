using System.Numerics;
using Curbside.Desktop.Rendering.Gpu;
using Curbside.Engine.Rendering;
using Raylib_cs;
using UiColor = Curbside.Engine.Ui.Color;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// The lit, fogged and shadowed material and the depth-only one of the shadow pass: the shader
/// variant the frame needs (lamps or none, shadows or none, each made when first needed), its
/// uniforms, and the per-draw emissive flag and tint.
/// </summary>
internal sealed unsafe class LitMaterial : IDisposable
{
    private const int MapOcclusion = 4;
    private const int MaxLights = 8;

    private readonly LitProgram?[] _programs = new LitProgram?[4];
    private readonly Shader _depth;
    private readonly Action<string> _log;
    private readonly Vector4[] _lightPos = new Vector4[MaxLights];
    private readonly Vector3[] _lightColor = new Vector3[MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[MaxLights];
    private readonly float[] _lightDistance = new float[MaxLights];
    private Material _litMaterial;
    private Material _depthMaterial;
    private LitProgram _program;
    private float _texel;
    private bool _shadows = true;

    public LitMaterial(ShadowMap shadow, Action<string> log)
    {
        _log = log;
        _depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _litMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        _program = Use(lamps: false, shadows: true);
        UseShadowMap(shadow);
    }

    /// <summary>Samples this shadow map from now on (the graphics settings change its size).</summary>
    public void UseShadowMap(ShadowMap shadow)
    {
        ArgumentNullException.ThrowIfNull(shadow);
        _litMaterial.Maps[MapOcclusion].Texture = shadow.Depth;
        _texel = 1f / shadow.Size;
        foreach (var p in _programs)
            p?.SetTexel(_texel);
    }

    /// <summary>Whether the sun's shadow map is sampled (the graphics settings' shadows off leave it out).</summary>
    public void SetShadows(bool on) => _shadows = on;

    public Material Lit => _litMaterial;

    /// <summary>Depth only, for the shadow pass.</summary>
    public Material Depth => _depthMaterial;

    /// <summary>
    /// The lights nearest the view, up to eight (none when <paramref name="lights"/> is null), then
    /// sun, sky, fog and the view of this frame; picks the shader variant the frame draws with.
    /// </summary>
    public void SetFrame(SceneEnvironment env, Vector3 toSun, Vector3 viewPosition, Matrix4x4 lightViewProjection, List<PointLight>? lights)
    {
        var count = NearestLights(lights, viewPosition);
        _program = Use(count > 0, _shadows);
        _program.SetFrame(toSun, Rgb(env.SunColor) * 0.82f, Rgb(env.Ambient) * 1.05f, Rgb(env.Ambient) * 0.6f, viewPosition,
            Rgb(env.SkyHorizon), new Vector2(env.FogStart, env.FogEnd), lightViewProjection);
        if (_program.Lamps)
            _program.SetLights(_lightPos, _lightColor, _lightDir, count);
    }

    public void Tint(UiColor c) => _litMaterial.Maps[0].Color = new Raylib_cs.Color(c.R, c.G, c.B, c.A);

    public void SetEmissive(bool on) => _program.SetEmissive(on);

    private LitProgram Use(bool lamps, bool shadows)
    {
        var index = (lamps ? 1 : 0) + (shadows ? 2 : 0);
        if (_programs[index] is not { } program)
        {
            program = _programs[index] = new LitProgram(lamps, shadows);
            program.SetTexel(_texel);
            if (!program.Compiled)
                _log($"the lit shader ({(lamps ? "with" : "without")} lamps, {(shadows ? "with" : "without")} shadows) did not compile; the world is drawn without its lighting");
        }

        _litMaterial.Shader = program.Shader;
        return program;
    }

    // Keep the nearest: insert by distance into the short list.
    private int NearestLights(List<PointLight>? lights, Vector3 viewPosition)
    {
        var count = 0;
        if (lights is null)
            return 0;
        foreach (var l in lights)
        {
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

        return count;
    }

    private static Vector3 Rgb(UiColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        _litMaterial.Maps[MapOcclusion].Texture = default;
        foreach (var p in _programs)
            p?.Dispose();
        Raylib.UnloadShader(_depth);
    }
}
