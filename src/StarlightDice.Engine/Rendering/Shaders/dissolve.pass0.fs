#version 330

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float threshold;
uniform vec4 edgeColor;
uniform float edgeWidth;
uniform float noiseScale;

out vec4 finalColor;

// Value noise on a lattice, two octaves: soft blotches that burn away in patches.
float hash(vec2 p)
{
    p = fract(p * vec2(123.34, 456.21));
    p += dot(p, p + 45.32);
    return fract(p.x * p.y);
}

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    float a = hash(i);
    float b = hash(i + vec2(1.0, 0.0));
    float c = hash(i + vec2(0.0, 1.0));
    float d = hash(i + vec2(1.0, 1.0));
    return mix(mix(a, b, u.x), mix(c, d, u.x), u.y);
}

void main()
{
    vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec2 p = fragTexCoord * max(noiseScale, 1.0);
    float n = noise(p) * 0.65 + noise(p * 2.7) * 0.35;
    if (n < threshold)
    {
        discard;
    }

    float edge = 1.0 - smoothstep(0.0, max(edgeWidth, 0.0001), n - threshold);
    // No edge once nothing is burning yet.
    edge *= step(0.0001, threshold);
    vec3 rgb = mix(texel.rgb, edgeColor.rgb, edge * edgeColor.a);
    finalColor = vec4(rgb, texel.a);
}
