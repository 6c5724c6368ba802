/*
 * Supplies the GLSL text that SceneRenderer.Init compiles for drawing meshes. The vertex stage
 * hands world-space position and normal to the fragment stage, which picks a texel, sums the
 * lights and adds emission. SceneRenderer finds its uniforms by name, so a rename here must be
 * matched there.
 */
namespace Murkhollow.Engine;

/// <summary>GLSL 330 sources of the lit surface shader: ambient plus a few point lights, tiling window and emission.</summary>
internal static class LitShader
{
    /// <summary>
    /// The attribute and matrix names are those raylib binds by itself on loading a shader; a
    /// renamed one would stay unset.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// MAX_LIGHTS must equal RenderSettings.MaxLights, which sizes the uploaded arrays. uvRect
    /// holds the offset in xy and the size in zw: offset (0.5, 0) with size (0.25, 1) shows the
    /// third of four frames. Attenuation is squared, so halfway to the range a quarter of the light
    /// is left. Back faces flip their normal, so they are lit from the side being viewed.
    /// </summary>
    public const string Fragment = """
        #version 330
        #define MAX_LIGHTS 8
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D emissionMap;
        uniform vec4 colDiffuse;
        uniform vec4 uvRect;
        uniform vec3 emissionColor;
        uniform vec3 ambient;
        uniform int lit;
        uniform int lightCount;
        uniform vec3 lightPos[MAX_LIGHTS];
        uniform vec3 lightColor[MAX_LIGHTS];
        uniform float lightRange[MAX_LIGHTS];
        out vec4 finalColor;
        void main()
        {
            // The tiling window is given with its origin at the bottom-left of the picture.
            vec2 uv = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y) * uvRect.zw + uvRect.xy;
            uv.y = 1.0 - uv.y;
            vec4 albedo = texture(texture0, uv) * colDiffuse * fragColor;
            if (albedo.a < 0.004) discard;
            vec3 light = vec3(1.0);
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                light = ambient;
                for (int i = 0; i < MAX_LIGHTS; i++)
                {
                    if (i >= lightCount) break;
                    vec3 d = lightPos[i] - fragPosition;
                    float dist = length(d);
                    float att = clamp(1.0 - dist / max(lightRange[i], 0.0001), 0.0, 1.0);
                    att *= att;
                    float ndl = max(dot(n, d / max(dist, 0.0001)), 0.0);
                    light += lightColor[i] * ndl * att;
                }
            }
            vec3 glow = texture(emissionMap, uv).rgb * emissionColor;
            finalColor = vec4(albedo.rgb * light + glow, albedo.a);
        }
        """;
}
