/*
 * Holds the GLSL source for one lit, fogged look, as two vertex stages that feed a single fragment
 * stage. Both write the same four outputs (world position, normal, colour, texture coordinate),
 * and these must keep matching the fragment inputs in name and type or the program will not link.
 * The plain stage takes its model and normal matrices from uniforms; the instanced one reads a
 * model matrix per instance and works the normal out from it.
 */
namespace Stackway.Engine.Rendering.RaylibBackend;

/// <summary>GLSL 330 for the lit, fogged, vertex-coloured look; one plain and one instanced vertex stage.</summary>
public static class Shaders
{
    /// <summary>
    /// mvp must already contain the model matrix here, since it is applied to the raw position;
    /// matModel only serves the world position used for fog. texTransform is offset in xy and scale
    /// in zw: (0.5, 0, 0.5, 1) maps u from 0..1 to 0.5..1.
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
        uniform vec4 texTransform;
        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord * texTransform.zw + texTransform.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // raylib feeds instanceTransform through the MatrixModel slot; mvp then holds view × projection only.
    public const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 texTransform;
        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorldPos = world.xyz;
            // The cofactor matrix is the inverse transpose times the determinant: the same direction once
            // normalised, for far less work per vertex on a software rasteriser; the sign keeps mirrors right.
            mat3 m = mat3(instanceTransform);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = cof * vertexNormal * sign(dot(m[0], cross(m[1], m[2])));
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord * texTransform.zw + texTransform.xy;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// lightDir points the way the light travels, hence the minus sign. Fog is mixed in after the
    /// unlit switch, so unlit surfaces fade too, while alpha stays untouched. With fog from 10 to
    /// 30, a distance of 20 gives 0.5.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 lit = base.rgb * (ambientColor + lightColor * diffuse);
            vec3 rgb = mix(lit, base.rgb, unlit);
            // fogParams: start, end, on (0 or 1)
            float d = length(fragWorldPos - viewPos);
            float fog = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0) * fogParams.z;
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;
}
