#version 330

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec2 texelSize;
uniform float pulse;
uniform float split;
uniform vec4 flashColor;

out vec4 finalColor;

// The hero is hit: red and blue pull apart from the centre outwards and a red flash washes over the picture,
// both fading with the pulse (1 at the hit, 0 when it is over).
void main()
{
    float p = clamp(pulse, 0.0, 1.0);
    vec2 centred = fragTexCoord - vec2(0.5);
    vec2 offset = centred * 2.0 * texelSize * split * p;
    vec4 mid = texture(texture0, fragTexCoord);
    float r = texture(texture0, fragTexCoord + offset).r;
    float b = texture(texture0, fragTexCoord - offset).b;
    vec3 rgb = vec3(r, mid.g, b);
    float wash = flashColor.a * p * (0.55 + 0.45 * smoothstep(0.1, 0.7, length(centred)));
    rgb = mix(rgb, flashColor.rgb * mid.a, wash);
    finalColor = vec4(rgb, mid.a) * colDiffuse * fragColor;
}
