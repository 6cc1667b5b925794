/*
 * Holds the GLSL sources that RaylibRenderer compiles into one program for its meshes. The vertex
 * stage hands world position, normal, colour and texture coordinates to the fragment stage,
 * matched by name. The renderer looks up its own uniforms by name too, so a rename here needs the
 * same rename there, or the value is silently never set.
 */
namespace Brickwild.Platform.Hosting.Raylib;

/// <summary>The one lit shader: texture × tint × (ambient + sun × max(0, n·l)), distance fog to the sky colour.</summary>
internal static class RaylibShaders
{
    /// <summary>
    /// The vertex attributes, matModel and matNormal carry raylib's default names, which DrawMesh
    /// fills by itself; viewProj comes from Draw3D.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProj;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragWorld;
        void main()
        {
            // Meshes count v from the bottom of the image; the texture's first row is its top.
            fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            fragColor = vertexColor;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            // World position first, then one view-projection for every mesh: neighbouring meshes that share an
            // edge in the world land on exactly the same pixels, with no cracks between them.
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>
    /// The alphaMode limits lie between whole numbers: 0 forces full opacity, 1 cuts out below half
    /// alpha, 2 keeps alpha for blending and drops only what is almost invisible, such as 1/255.
    /// Back faces turn their normal round, so both sides are lit. Fog from 50 to 150 at distance 75
    /// mixes in 0.25, and the 0.001 floor prevents division by zero when both ends are equal.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 sunColor;
        uniform vec3 toSun;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogRange;
        uniform float alphaMode;
        uniform float unlit;
        uniform float noFog;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (alphaMode > 0.5 && alphaMode < 1.5 && c.a < 0.5) discard;
            if (alphaMode > 1.5 && c.a < 0.004) discard;
            if (alphaMode < 0.5) c.a = 1.0;
            vec3 n = normalize(gl_FrontFacing ? fragNormal : -fragNormal);
            vec3 light = unlit > 0.5 ? vec3(1.0) : ambient + sunColor * max(dot(n, toSun), 0.0);
            vec3 rgb = c.rgb * light;
            if (fogRange.z > 0.5 && noFog < 0.5)
            {
                float d = length(fragWorld - viewPos);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f);
            }
            finalColor = vec4(rgb, c.a);
        }
        """;
}
