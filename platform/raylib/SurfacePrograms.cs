using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>The frame's values that every surface program takes: the lights, ambient, fog and shadow map.</summary>
internal sealed class FrameUniforms
{
    public const int MaxLights = 4;

    public readonly Vector3[] Directions = new Vector3[MaxLights];
    public readonly Vector3[] Colors = new Vector3[MaxLights];

    public int LightCount;
    public Vector3 Ambient;
    public int FogMode;
    public Vector3 FogParams;
    public Vector3 FogColor;

    /// <summary>The slot in <see cref="Directions"/> of the shadowing light, or −1 for no shadows.</summary>
    public int ShadowLight = -1;
    public Matrix4x4 LightViewProjection;
    public Vector4 ShadowParams;
    public int ShadowTaps;

    /// <summary>Takes the frame's lights (past the fourth, the brightest four), ambient and fog; shadows are set apart.</summary>
    public void Take(RenderFrame frame)
    {
        LightCount = 0;
        ShadowLight = -1;
        var shadowing = frame.Shadow?.Light ?? -1;
        for (var i = 0; i < frame.Lights.Count; i++)
        {
            var light = frame.Lights[i];
            var color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            var slot = LightCount < MaxLights ? LightCount++ : DimmestSlot(color);
            if (slot < 0)
            {
                continue;
            }

            Directions[slot] = light.Direction;
            Colors[slot] = color;
            if (i == shadowing)
            {
                ShadowLight = slot;
            }
            else if (slot == ShadowLight)
            {
                ShadowLight = -1;
            }
        }

        Ambient = new Vector3(frame.AmbientColor.R, frame.AmbientColor.G, frame.AmbientColor.B);
        var fog = frame.Fog;
        FogMode = !fog.Enabled ? 0 : fog.Mode switch
        {
            Rendering.FogMode.Linear => 1,
            Rendering.FogMode.Exponential => 2,
            _ => 3,
        };
        FogParams = new Vector3(fog.Density, fog.StartDistance, fog.EndDistance);
        FogColor = new Vector3(fog.Color.R, fog.Color.G, fog.Color.B);
    }

    // The slot of a kept light dimmer than this one, or -1 when all four are brighter.
    private int DimmestSlot(Vector3 color)
    {
        var slot = -1;
        var dimmest = color.LengthSquared();
        for (var i = 0; i < MaxLights; i++)
        {
            var l = Colors[i].LengthSquared();
            if (l < dimmest)
            {
                dimmest = l;
                slot = i;
            }
        }

        return slot;
    }
}

/// <summary>A surface program (lit, unlit or glow) with its uniforms.</summary>
internal sealed class SurfaceProgram : ShaderProgram
{
    private readonly int _emission;
    private readonly int _flat;
    private readonly int _receive;
    private readonly int _ambient;
    private readonly int _lightCount;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _shadowLight;
    private readonly int _lightVP;
    private readonly int _shadowParams;
    private readonly int _shadowTaps;
    private readonly int _fogMode;
    private readonly int _fogParams;
    private readonly int _fogColor;
    private readonly int _viewPosition;
    private readonly int _rimColor;
    private readonly int _rimShape;

    // The look's values the program holds, as last sent.
    private Vector3? _sentEmission;
    private int? _sentFlat;
    private int? _sentReceive;
    private Vector3? _sentRim;
    private Vector2? _sentRimShape;

    public SurfaceProgram(string name, string vertex, string fragment, bool instanced)
        : base(name, vertex, fragment, instanced ? [SurfaceSources.Instanced] : [])
    {
        unsafe
        {
            if (instanced)
            {
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
            }
        }

        _emission = Location("emission");
        _flat = Location("flatShading");
        _receive = Location("receiveShadows");
        _ambient = Location("ambientColor");
        _lightCount = Location("lightCount");
        _lightDirection = Location("lightDirection");
        _lightColor = Location("lightColor");
        _shadowLight = Location("shadowLight");
        _lightVP = Location("lightVP");
        _shadowParams = Location("shadowParams");
        _shadowTaps = Location("shadowTaps");
        _fogMode = Location("fogMode");
        _fogParams = Location("fogParams");
        _fogColor = Location("fogColor");
        _viewPosition = Location("viewPosition");
        _rimColor = Location("rimColor");
        _rimShape = Location("rimShape");
    }

    public void SetFrame(FrameUniforms u)
    {
        Set(_ambient, u.Ambient);
        RL.SetShaderValue(Shader, _lightCount, u.LightCount, ShaderUniformDataType.Int);
        if (u.LightCount > 0 && _lightDirection >= 0)
        {
            RL.SetShaderValueV(Shader, _lightDirection, u.Directions, ShaderUniformDataType.Vec3, u.LightCount);
            RL.SetShaderValueV(Shader, _lightColor, u.Colors, ShaderUniformDataType.Vec3, u.LightCount);
        }

        RL.SetShaderValue(Shader, _shadowLight, u.ShadowLight, ShaderUniformDataType.Int);
        if (u.ShadowLight >= 0 && _lightVP >= 0)
        {
            RL.SetShaderValueMatrix(Shader, _lightVP, u.LightViewProjection);
            RL.SetShaderValue(Shader, _shadowParams, u.ShadowParams, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(Shader, _shadowTaps, u.ShadowTaps, ShaderUniformDataType.Int);
        }

        RL.SetShaderValue(Shader, _fogMode, u.FogMode, ShaderUniformDataType.Int);
        Set(_fogParams, u.FogParams);
        Set(_fogColor, u.FogColor);
    }

    public void SetView(Vector3 position) => Set(_viewPosition, position);

    /// <summary>
    /// Gives the program one draw's look. A program keeps its uniforms, so a value the same as the one it holds is not
    /// sent again: a run of batches that differ only in colour or mesh sends the colour alone.
    /// </summary>
    public void SetSurface(in MaterialSnapshot look, bool receivesShadows)
    {
        var emission = new Vector3(look.Emission.R, look.Emission.G, look.Emission.B);
        if (Changed(ref _sentEmission, emission))
        {
            Set(_emission, emission);
        }

        if (_flat >= 0)
        {
            var flat = look.FlatShading ? 1 : 0;
            if (Changed(ref _sentFlat, flat))
            {
                RL.SetShaderValue(Shader, _flat, flat, ShaderUniformDataType.Int);
            }

            var receive = receivesShadows ? 1 : 0;
            if (Changed(ref _sentReceive, receive))
            {
                RL.SetShaderValue(Shader, _receive, receive, ShaderUniformDataType.Int);
            }
        }

        if (_rimColor >= 0)
        {
            // Premultiplied by its alpha: clear adds nothing, and the shader skips the rim.
            var rim = look.HasRim ? new Vector3(look.RimColor.R, look.RimColor.G, look.RimColor.B) * look.RimColor.A : Vector3.Zero;
            if (Changed(ref _sentRim, rim))
            {
                Set(_rimColor, rim);
            }

            var shape = new Vector2(look.RimSize, look.RimSmooth);
            if (Changed(ref _sentRimShape, shape))
            {
                RL.SetShaderValue(Shader, _rimShape, shape, ShaderUniformDataType.Vec2);
            }
        }
    }

    // Compared bit for bit, so that a negative zero or a NaN is sent as it comes; null until first sent.
    private static bool Changed<T>(ref T? sent, T value)
        where T : unmanaged
    {
        if (sent is { } held && MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in held)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value))))
        {
            return false;
        }

        sent = value;
        return true;
    }

    private void Set(int location, Vector3 value)
    {
        if (location >= 0)
        {
            RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
        }
    }
}
