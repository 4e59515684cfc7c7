using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlShader = Raylib_cs.Shader;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace Engine.Raylib;

/// <summary>
/// The fragment shaders behind the engine's looks. Each pairs with Raylib's default vertex shader, whose outputs
/// (fragTexCoord, fragColor) and texture sampler (texture0) it reads. Default needs no program of its own: the
/// material colour is already folded into the vertex colours by the engine.
/// </summary>
internal sealed class ShaderSet
{
    const string TintSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 tintColor;
        uniform float blendAmount;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(mix(c.rgb, tintColor.rgb, clamp(blendAmount, 0.0, 1.0)), c.a);
        }
        """;

    const string GreyscaleSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            float y = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(y, y, y, c.a);
        }
        """;

    RlShader m_tint;
    RlShader m_greyscale;
    bool m_tintLoaded;
    bool m_greyscaleLoaded;
    int m_tintColorLoc = -1;
    int m_blendAmountLoc = -1;

    // The uniforms last written into the tint program; they outlive frames, so equal values need no write.
    bool m_tintKnown;
    Color m_tintColor;
    float m_blendAmount;

    /// <summary>The program of a look; loaded on first use because it needs the window's GL context.</summary>
    public RlShader Get(ShaderKind kind)
    {
        if (kind == ShaderKind.Tint)
        {
            if (!m_tintLoaded)
            {
                m_tint = Load(TintSource, "tint");
                m_tintColorLoc = RL.GetShaderLocation(m_tint, "tintColor");
                m_blendAmountLoc = RL.GetShaderLocation(m_tint, "blendAmount");
                m_tintLoaded = true;
            }
            return m_tint;
        }
        if (!m_greyscaleLoaded)
        {
            m_greyscale = Load(GreyscaleSource, "greyscale");
            m_greyscaleLoaded = true;
        }
        return m_greyscale;
    }

    /// <summary>
    /// Writes the tint uniforms when they differ from what the program holds. Uniforms apply to the whole pending
    /// batch at draw time, so the batch drawn so far is flushed before they change.
    /// </summary>
    public unsafe void SetTint(Color color, float amount)
    {
        if (m_tintKnown && m_tintColor.Equals(color) && m_blendAmount.Equals(amount)) return;
        Rlgl.DrawRenderBatchActive();
        var shader = Get(ShaderKind.Tint);
        var rgba = new System.Numerics.Vector4(color.r, color.g, color.b, color.a);
        RL.SetShaderValue(shader, m_tintColorLoc, &rgba, UniformType.Vec4);
        RL.SetShaderValue(shader, m_blendAmountLoc, &amount, UniformType.Float);
        m_tintColor = color;
        m_blendAmount = amount;
        m_tintKnown = true;
    }

    public void Unload()
    {
        uint fallback = Rlgl.GetShaderIdDefault();
        if (m_tintLoaded && m_tint.Id != fallback) RL.UnloadShader(m_tint);
        if (m_greyscaleLoaded && m_greyscale.Id != fallback) RL.UnloadShader(m_greyscale);
        m_tintLoaded = m_greyscaleLoaded = m_tintKnown = false;
    }

    static unsafe RlShader Load(string fragment, string name)
    {
        byte[] code = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        RlShader shader;
        // A null vertex source selects Raylib's default vertex shader.
        fixed (byte* fs = code) shader = RL.LoadShaderFromMemory(null, (sbyte*)fs);
        // Raylib hands back its default program when compiling fails, which draws the plain look: say so once.
        if (shader.Id == Rlgl.GetShaderIdDefault())
            Debug.LogError($"The {name} shader did not compile; that look draws plainly");
        return shader;
    }
}
