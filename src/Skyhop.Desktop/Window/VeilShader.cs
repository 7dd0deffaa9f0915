using System.Numerics;
using Raylib_cs;

namespace Skyhop.Desktop.Window;

/// <summary>
/// A see-through veil over the whole game area (a menu's or a panel's dimming) without filling the
/// area once more: what lies under the veil is drawn with its colours already veiled. Blending is
/// linear, so veiling each layer's colour before it is blended gives the picture that veiling the
/// finished picture would: a · veil(s) + (1 − a) · veil(d) = veil(a · s + (1 − a) · d). The alpha
/// of every layer is left as it is. A renderer that refuses the shader draws the veil as before.
/// </summary>
internal sealed unsafe class VeilShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 veil;
        out vec4 finalColor;
        void main()
        {
            vec4 colour = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(mix(colour.rgb, veil.rgb, veil.a), colour.a);
        }
        """;

    private Shader _shader;
    private int _veilAt = -1;
    private bool _tried;
    private bool _active;

    /// <summary>Starts drawing veiled; false (and nothing changed) when the shader is not there.</summary>
    public bool Begin(Skyhop.Engine.Rendering.Color veil)
    {
        if (!Ready()) return false;
        var value = new Vector4(veil.R / 255f, veil.G / 255f, veil.B / 255f, veil.A / 255f);
        Raylib.SetShaderValue(_shader, _veilAt, value, ShaderUniformDataType.Vec4);
        Raylib.BeginShaderMode(_shader);
        _active = true;
        return true;
    }

    /// <summary>Back to plain drawing, if veiled.</summary>
    public void End()
    {
        if (!_active) return;
        Raylib.EndShaderMode();
        _active = false;
    }

    public void Dispose()
    {
        End();
        if (_shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_shader);
        _shader = default;
    }

    private bool Ready()
    {
        if (!_tried)
        {
            _tried = true;
            byte[] source = System.Text.Encoding.UTF8.GetBytes(Fragment + "\0");
            fixed (byte* code = source) _shader = Raylib.LoadShaderFromMemory(null, (sbyte*)code);
            if (_shader.Id == Rlgl.GetShaderIdDefault()) _shader = default;
            else _veilAt = Raylib.GetShaderLocation(_shader, "veil");
        }
        return _shader.Id != 0 && _veilAt >= 0;
    }
}
