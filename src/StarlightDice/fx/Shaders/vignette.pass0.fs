#version 330

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float strength;
uniform float inner;
uniform float outer;
uniform vec4 edgeColor;

out vec4 finalColor;

// Soft vignette: towards the corners the picture sinks into the edge colour. The picture is premultiplied,
// so the edge colour is weighted by its coverage.
void main()
{
    vec4 texel = texture(texture0, fragTexCoord);
    vec2 centred = fragTexCoord - vec2(0.5);
    float fall = clamp(strength, 0.0, 1.0) * smoothstep(inner, outer, length(centred));
    vec3 rgb = mix(texel.rgb, texel.rgb * edgeColor.rgb, fall);
    finalColor = vec4(rgb, texel.a) * colDiffuse * fragColor;
}
