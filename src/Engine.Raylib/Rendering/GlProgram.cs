/*
 * Compiles the vertex and fragment shaders, looks up their uniform locations once, and then
 * uploads matrices and fog settings on request. It needs a live GL context from construction to
 * Dispose. Use must come before SetFog, because uniforms are written to whichever program is
 * enabled. Uniform names in the shader text must match the strings looked up in the constructor.
 */
using System.Numerics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Moonhost.Engine.Raylib;

/// <summary>
/// The one GPU program every draw uses: texture × vertex colour, then the pass's fog by view
/// distance. Attribute slots follow the defaults the window library binds when linking.
/// </summary>
internal sealed unsafe class GlProgram : IDisposable
{
    /// <summary>
    /// The distance handed to the fog is depth along the view axis, not the straight-line distance
    /// to the eye.
    /// </summary>
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 view;
        out vec2 uv;
        out vec4 tint;
        out float viewDistance;
        void main()
        {
            uv = vertexTexCoord;
            tint = vertexColor;
            viewDistance = abs((view * vec4(vertexPosition, 1.0)).z);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Here f is the share of the unfogged colour that remains; alpha is untouched. In mode 1 with
    /// start 10 and end 30, distance 15 gives (30 - 15) / 20 = 0.75. The max avoids dividing by
    /// zero when start equals end.
    /// </summary>
    const string FragmentSource = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        in float viewDistance;
        uniform sampler2D texture0;
        uniform int fogMode;
        uniform vec4 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, uv) * tint;
            if (fogMode > 0)
            {
                float f;
                if (fogMode == 1) f = (fogParams.y - viewDistance) / max(fogParams.y - fogParams.x, 1e-6);
                else if (fogMode == 2) f = exp(-fogParams.z * viewDistance);
                else f = exp(-(fogParams.z * viewDistance) * (fogParams.z * viewDistance));
                c.rgb = mix(fogColor.rgb, c.rgb, clamp(f, 0.0, 1.0));
            }
            finalColor = c;
        }
        """;

    public const uint PositionSlot = 0, UvSlot = 1, ColorSlot = 3;

    readonly Raylib_cs.Shader _shader;
    readonly int _mvp, _view, _sampler, _fogMode, _fogColor, _fogParams;

    public GlProgram()
    {
        _shader = RaylibApi.LoadShaderFromMemory(VertexSource, FragmentSource);
        // On a compile failure the library can hand back its default shader instead of id 0, so
        // both are checked.
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The drawing program did not compile on this GL driver; see the log above for the compiler's message.");
        _mvp = Location("mvp");
        _view = Location("view");
        _sampler = Location("texture0");
        _fogMode = Location("fogMode");
        _fogColor = Location("fogColor");
        _fogParams = Location("fogParams");
    }

    public void Use(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.EnableShader(_shader.Id);
        // Our matrices use row vectors; the GL side multiplies column vectors, hence the transposes.
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(view * projection));
        Rlgl.SetUniformMatrix(_view, Matrix4x4.Transpose(view));
        // The sampler uniform takes a texture unit number, not a texture id.
        int slot = 0;
        Rlgl.SetUniform(_sampler, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    public void SetFog(in FogSettings fog, bool enabled)
    {
        // Shifted by one so that 0 can mean no fog: the enum's value 0 reaches the shader as 1.
        int mode = enabled && fog.Enabled ? (int)fog.Mode + 1 : 0;
        Rlgl.SetUniform(_fogMode, &mode, (int)ShaderUniformDataType.Int, 1);
        // Colour and parameters may stay stale here, since the shader reads them only when the
        // mode is above 0.
        if (mode == 0)
            return;
        var color = new Vector4(fog.Color.R, fog.Color.G, fog.Color.B, fog.Color.A);
        var parameters = new Vector3(fog.Start, fog.End, fog.Density);
        Rlgl.SetUniform(_fogColor, &color, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(_fogParams, &parameters, (int)ShaderUniformDataType.Vec3, 1);
    }

    int Location(string name) => RaylibApi.GetShaderLocation(_shader, name);

    public void Dispose() => RaylibApi.UnloadShader(_shader);
}
