namespace Hatchet.Desktop.Render;

/// <summary>GLSL 330 sources. Attribute and uniform names are raylib's defaults, so raylib binds them itself.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // A rig's rigid pieces in one mesh: each vertex names its piece in texcoord2.x, and the piece's world transform
    // comes as three rows of an affine matrix, so the whole body is one draw. The model matrix is the identity.
    public const int MaxRigPieces = 48;

    public const string RigVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform vec4 pieces[144];
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            int row = int(vertexTexCoord2.x + 0.5) * 3;
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 world = vec3(dot(pieces[row], p), dot(pieces[row + 1], p), dot(pieces[row + 2], p));
            fragPosition = world;
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(dot(pieces[row].xyz, vertexNormal), dot(pieces[row + 1].xyz, vertexNormal), dot(pieces[row + 2].xyz, vertexNormal));
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    // One sun plus a hemisphere ambient (faces turned to the ground get less), then linear distance fog toward the
    // fog colour, which the colour schemes match to the sky's horizon so distant things melt into the sky.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform int fogOn;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 rgb = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                float sun = max(dot(n, -lightDirection), 0.0);
                vec3 ambient = ambientColor * mix(0.72, 1.0, n.y * 0.5 + 0.5);
                rgb *= ambient + lightColor * sun;
            }
            if (fogOn == 1)
            {
                float d = length(fragPosition - viewPosition);
                float fog = clamp((d - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor, fog);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    // The rig's meshes give flat faces' corners no normal (see Corners): the face's own comes from the slope of the
    // position across the pixels, turned to the viewer since only front faces are drawn. The slope is taken outside
    // the branch, where GL defines it.
    public static readonly string RigFragment = LitFragment
        .Replace("    vec4 base = texture(texture0, fragTexCoord) * colDiffuse;", "    vec3 face = cross(dFdx(fragPosition), dFdy(fragPosition));\n    vec4 base = texture(texture0, fragTexCoord) * colDiffuse;")
        .Replace("        vec3 n = normalize(fragNormal);", "        vec3 n = dot(fragNormal, fragNormal) > 0.0 ? fragNormal : face * sign(dot(face, viewPosition - fragPosition));\n        n = normalize(n);");

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The gradient follows the view direction, so the horizon stays where the ground meets the sky when the camera
    // tilts. Without a camera (dome 0) it is laid over the screen with the horizon at the given height.
    public const string SkyFragment = """
        #version 330
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec2 resolution;
        uniform mat4 inverseViewProjection;
        uniform vec3 cameraPosition;
        uniform int dome;
        out vec4 finalColor;
        void main()
        {
            float t;
            if (dome == 1)
            {
                vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
                vec4 far = inverseViewProjection * vec4(ndc, 1.0, 1.0);
                t = normalize(far.xyz / far.w - cameraPosition).y;
            }
            else
            {
                t = (gl_FragCoord.y / resolution.y - 0.4) * 1.6;
            }
            vec3 rgb = t >= 0.0
                ? mix(skyHorizon, skyTop, smoothstep(0.0, 0.55, t))
                : mix(skyHorizon, skyBottom, smoothstep(0.0, 0.25, -t));
            finalColor = vec4(rgb, 1.0);
        }
        """;
}
