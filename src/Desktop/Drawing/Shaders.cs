namespace Desktop.Drawing;

/// <summary>
/// The one lit shader: Lambert from one directional light, soft ambient, and distance fog. The light is worked out
/// per vertex and only the fog's clamp and mix per pixel: on the software rasteriser the fragment stage is the
/// frame's main cost, and on our low-poly meshes (flat faces, few smooth parts, no highlights) per-vertex light
/// looks the same as per-pixel light. The fog factor is linear in the distance, so it is interpolated unclamped and
/// clamped per pixel; that keeps the fog's start and end lines where they were on large wall faces.
/// </summary>
internal static class Shaders
{
    // The vertex stage's lighting: lit colour (without the material's colour) and the unclamped clear factor.
    private const string Lighting = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogParams;
        uniform vec3 viewPosition;
        out vec3 light;
        out float clearFactor;
        void shade(vec3 worldPosition, vec3 worldNormal)
        {
            float lambert = max(dot(normalize(worldNormal), -lightDirection), 0.0);
            light = ambientColor + lightColor * lambert;
            float distanceToEye = length(worldPosition - viewPosition);
            float clearAtVertex = (fogParams.y - distanceToEye) / max(fogParams.y - fogParams.x, 0.001);
            clearFactor = mix(1.0, clearAtVertex, fogParams.z);
        }
        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """ + "\n" + Lighting + "\n" + """
        void main()
        {
            shade(vec3(matModel * vec4(vertexPosition, 1.0)), vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 light;
        in float clearFactor;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(fogColor, colDiffuse.rgb * light, clamp(clearFactor, 0.0, 1.0)), colDiffuse.a);
        }
        """;
}
