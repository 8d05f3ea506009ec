using Korvelle.Platform.Rendering;
using System.Numerics;
using Raylib_cs;
using Color = Korvelle.Platform.Rendering.Color;

namespace Korvelle.Backend.Rendering;

/// <summary>
/// The shader of the 3D pass, in variants. Lighting is baked into the vertex colours on the CPU, so the normal slot
/// carries the face's skin border instead: x 1 for a bordered face, y and z the face's width and height in units of its
/// shorter side (so the border keeps one width on stretched boxes). Per pixel it adds the border, a faint light line
/// inside it, a soft top-to-bottom gradient, the picture (in the textured variant), and the distance haze. A software
/// rasteriser runs both sides of every branch, so variants leave out the border or the haze where the CPU knows they
/// cannot show (a sphere has no border; a mesh wholly nearer than the haze start has no haze).
/// </summary>
internal sealed class LitShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 worldPosition;
        out vec2 uv;
        out vec4 tint;
        out vec3 border;
        void main()
        {
            worldPosition = vertexPosition;
            uv = vertexTexCoord;
            tint = vertexColor;
            border = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // TEXEL is the picture's colour: sampled for pictured meshes, plain white for the batches of untextured ones.
    const string FragmentTemplate = """
        in vec3 worldPosition;
        in vec2 uv;
        in vec4 tint;
        in vec3 border;
        uniform sampler2D texture0;
        uniform vec3 cameraPosition;
        uniform vec3 hazeColor;
        uniform vec2 hazeRange;
        out vec4 finalColor;
        const float borderWidth = 0.075;
        const float lineWidth = 0.025;
        void main()
        {
            vec4 texel = TEXEL;
            vec3 face = tint.rgb * texel.rgb;
            vec3 c = face;
        #ifdef BORDER
            if (border.x > 0.5)
            {
                vec2 size = max(border.yz, vec2(1.0));
                vec2 p = uv * size;
                float edge = min(min(p.x, size.x - p.x), min(p.y, size.y - p.y));
                float aa = max(fwidth(edge), 1e-4);
                c *= mix(1.04, 0.95, uv.y);
                // Most of a face lies inside the light line; only its rim pays for the border.
                if (edge < borderWidth + lineWidth + aa)
                {
                    float inBorder = 1.0 - smoothstep(borderWidth - aa, borderWidth + aa, edge);
                    float inLine = 1.0 - smoothstep(borderWidth + lineWidth - aa, borderWidth + lineWidth + aa, edge);
                    c = mix(c, mix(c, vec3(1.0), 0.16), clamp(inLine - inBorder, 0.0, 1.0));
                    c = mix(c, face * sqrt(face) * 0.8, inBorder);
                }
            }
        #endif
        #ifdef HAZE
            float h = smoothstep(hazeRange.x, hazeRange.y, distance(worldPosition, cameraPosition));
            c = mix(c, hazeColor, h);
        #endif
            finalColor = vec4(c, tint.a * texel.a);
        }
        """;

    readonly int _cameraLoc, _hazeColorLoc, _hazeRangeLoc;
    readonly bool _hazed;

    /// <param name="textured">Whether the shader samples the picture; untextured meshes skip the lookup.</param>
    /// <param name="bordered">Whether faces flagged as bordered get their skin border.</param>
    /// <param name="hazed">Whether far pixels fade into the haze.</param>
    public LitShader(bool textured, bool bordered = true, bool hazed = true)
    {
        var fragment = "#version 330\n"
            + (bordered ? "#define BORDER\n" : "")
            + (hazed ? "#define HAZE\n" : "")
            + FragmentTemplate.Replace("TEXEL", textured ? "texture(texture0, uv)" : "vec4(1.0)", StringComparison.Ordinal);
        shader = Raylib.LoadShaderFromMemory(VertexSource, fragment);
        _hazed = hazed;
        _cameraLoc = Raylib.GetShaderLocation(shader, "cameraPosition");
        _hazeColorLoc = Raylib.GetShaderLocation(shader, "hazeColor");
        _hazeRangeLoc = Raylib.GetShaderLocation(shader, "hazeRange");
    }

    public Shader shader { get; }
    public bool valid => Raylib.IsShaderValid(shader) && (!_hazed || _cameraLoc >= 0);

    public void SetFrame(Vector3 cameraPosition, Color haze)
    {
        if (!_hazed) return;
        DrawCalls.SetShaderValue(shader, _cameraLoc, new Vector4(cameraPosition, 0f), ShaderUniformDataType.Vec3);
        DrawCalls.SetShaderValue(shader, _hazeColorLoc, new Vector4(haze.r, haze.g, haze.b, 0f), ShaderUniformDataType.Vec3);
        DrawCalls.SetShaderValue(shader, _hazeRangeLoc, new Vector4(RenderSettings.HazeStart, RenderSettings.HazeEnd, 0f, 0f), ShaderUniformDataType.Vec2);
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
