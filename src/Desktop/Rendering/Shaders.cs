namespace Kestrune.Desktop.Rendering;

/// <summary>GLSL sources of the scene shaders.</summary>
internal static class Shaders
{
    public const int PositionLocation = 0;
    public const int NormalLocation = 1;
    public const int FirstInstanceLocation = 2;

    /// <summary>
    /// Lit, instanced primitives. Per instance: the three rows of the affine transform, and colour with
    /// emission packed two 12-bit values to a float (see <see cref="MeshBatcher.Pack"/>): fewer attributes
    /// to fetch per vertex is what a software rasteriser notices most. The light is worked out per vertex,
    /// in linear space, and only encoded per pixel: the primitives are smooth enough for it, and a software
    /// rasteriser pays for every value it carries from the vertices to the pixels.
    /// </summary>
    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 1) in vec3 inNormal;
        layout(location = 2) in vec4 inRowX;
        layout(location = 3) in vec4 inRowY;
        layout(location = 4) in vec4 inRowZ;
        layout(location = 5) in vec4 inPacked;

        uniform mat4 viewProj;
        uniform vec3 sunDirection;   // where the light travels
        uniform vec3 sunColor;       // linear
        uniform vec3 ambientColor;   // linear

        out vec3 vLinear;
        flat out float vAlpha;

        void main()
        {
            vec4 p = vec4(inPosition, 1.0);
            vec3 world = vec3(dot(inRowX, p), dot(inRowY, p), dot(inRowZ, p));
            // Normals go through the inverse transpose; the cofactors give it up to a scale.
            vec3 r0 = inRowX.xyz;
            vec3 r1 = inRowY.xyz;
            vec3 r2 = inRowZ.xyz;
            vec3 c0 = cross(r1, r2);
            float det = dot(r0, c0);
            vec3 n = normalize(vec3(dot(c0, inNormal), dot(cross(r2, r0), inNormal), dot(cross(r0, r1), inNormal)));
            if (det < 0.0) n = -n;
            vec4 high = floor(inPacked / 4096.0);
            vec4 color = high / 4095.0;
            vec4 emission = (inPacked - high * 4096.0) / 4095.0;   // rgb, w = unlit
            // Authored colours are display values: light them in linear space, encode again per pixel.
            float diffuse = max(dot(n, -sunDirection), 0.0);
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            vec3 lit = color.rgb * color.rgb * (ambient + sunColor * diffuse) + emission.rgb * emission.rgb;
            vec3 unlit = color.rgb + emission.rgb;
            vLinear = mix(lit, unlit * unlit, emission.w);
            vAlpha = color.a;
            gl_Position = viewProj * vec4(world, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 vLinear;
        flat in float vAlpha;

        out vec4 fragColor;

        void main()
        {
            fragColor = vec4(sqrt(max(vLinear, 0.0)), vAlpha);
        }
        """;

    /// <summary>Soft dark discs on the ground: per-instance centre (w = strength) and half size.</summary>
    public const string ShadowVertex = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 2) in vec4 inCentre;
        layout(location = 3) in vec4 inSize;

        uniform mat4 viewProj;

        out vec2 vUv;
        out float vStrength;

        void main()
        {
            vec3 world = vec3(inCentre.x + inPosition.x * inSize.x, inCentre.y, inCentre.z + inPosition.z * inSize.y);
            vUv = inPosition.xz;
            vStrength = inCentre.w;
            gl_Position = viewProj * vec4(world, 1.0);
        }
        """;

    public const string ShadowFragment = """
        #version 330
        in vec2 vUv;
        in float vStrength;

        out vec4 fragColor;

        void main()
        {
            float d = length(vUv);
            float a = vStrength * (1.0 - smoothstep(0.3, 1.0, d));
            fragColor = vec4(0.0, 0.0, 0.0, a);
        }
        """;

    /// <summary>Particles' dots and trails' ribbons, already in the world: a colour and a place on the dot per vertex.</summary>
    public const string EffectsVertex = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 1) in vec2 inDot;
        layout(location = 2) in vec4 inColor;

        uniform mat4 viewProj;

        out vec2 vDot;
        out vec4 vColor;

        void main()
        {
            vDot = inDot;
            vColor = inColor;
            gl_Position = viewProj * vec4(inPosition, 1.0);
        }
        """;

    /// <summary>Full at the dot's middle, nothing at its rim and beyond (a ribbon sits at the middle throughout).</summary>
    public const string EffectsFragment = """
        #version 330
        in vec2 vDot;
        in vec4 vColor;

        out vec4 fragColor;

        void main()
        {
            float a = vColor.a * clamp(1.0 - length(vDot), 0.0, 1.0);
            if (a < 0.002) discard;
            fragColor = vec4(vColor.rgb, a);
        }
        """;

    /// <summary>
    /// World sprites as instances of a unit quad: per instance the corner and width, the right axis and
    /// height, the up axis and the shape, the colour, and corner radius, ring band and signed arc.
    /// </summary>
    public const string SpriteVertex = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 2) in vec4 inOrigin;
        layout(location = 3) in vec4 inRight;
        layout(location = 4) in vec4 inUp;
        layout(location = 5) in vec4 inColor;
        layout(location = 6) in vec4 inShape;

        uniform mat4 viewProj;

        out vec2 vUv;
        flat out vec4 vColor;
        flat out vec4 vSize;    // width, height, shape, corner radius
        flat out vec2 vRing;    // band, signed arc

        void main()
        {
            vec3 world = inOrigin.xyz + inRight.xyz * inPosition.x + inUp.xyz * inPosition.y;
            vUv = inPosition.xy;
            vColor = inColor;
            vSize = vec4(inOrigin.w, inRight.w, inUp.w, inShape.x);
            vRing = inShape.yz;
            gl_Position = viewProj * vec4(world, 1.0);
        }
        """;

    /// <summary>Cuts the shape out of the quad by its distance (rectangle 0, rounded 1, circle 2, ring 3), smoothed over a pixel, and the arc from the top.</summary>
    public const string SpriteFragment = """
        #version 330
        in vec2 vUv;
        flat in vec4 vColor;
        flat in vec4 vSize;
        flat in vec2 vRing;

        out vec4 fragColor;

        void main()
        {
            vec2 size = vSize.xy;
            int shape = int(vSize.z + 0.5);
            float d;
            if (shape >= 2)
            {
                float len = length((vUv - 0.5) * 2.0);
                float scale = 0.5 * min(size.x, size.y);
                d = (len - 1.0) * scale;
                if (shape == 3) d = max(d, (1.0 - vRing.x - len) * scale);
            }
            else
            {
                float r = shape == 1 ? vSize.w : 0.0;
                vec2 q = abs((vUv - 0.5) * size) - size * 0.5 + r;
                d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
            }
            float cover = clamp(0.5 - d / max(fwidth(d), 1e-6), 0.0, 1.0);
            float arc = abs(vRing.y);
            if (arc < 0.9999)
            {
                vec2 c = vUv - 0.5;
                float a = atan(vRing.y < 0.0 ? -c.x : c.x, c.y);
                if (a < 0.0) a += 6.2831853;
                cover *= step(a, arc * 6.2831853);
            }
            float alpha = vColor.a * cover;
            if (alpha < 0.002) discard;
            fragColor = vec4(vColor.rgb, alpha);
        }
        """;

    /// <summary>Coloured, textured triangles (the interface, solid particles): what raylib's own shader does, from our buffers.</summary>
    public const string TriangleVertex = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 1) in vec2 inTexCoord;
        layout(location = 2) in vec4 inColor;

        uniform mat4 mvp;

        out vec2 vTexCoord;
        out vec4 vColor;

        void main()
        {
            vTexCoord = inTexCoord;
            vColor = inColor;
            gl_Position = mvp * vec4(inPosition, 1.0);
        }
        """;

    public const string TriangleFragment = """
        #version 330
        in vec2 vTexCoord;
        in vec4 vColor;

        uniform sampler2D texture0;

        out vec4 fragColor;

        void main()
        {
            fragColor = texture(texture0, vTexCoord) * vColor;
        }
        """;
}
