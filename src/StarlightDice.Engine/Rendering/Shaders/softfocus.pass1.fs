#version 330

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec2 texelSize;
uniform float radius;
uniform float vignette;
uniform vec4 tint;

out vec4 finalColor;

// Pass 2 of 2: vertical blur, then the corners darken and the whole picture takes the tint.
void main()
{
    vec2 step = vec2(0.0, texelSize.y * max(radius, 0.0));
    vec4 sum = texture(texture0, fragTexCoord) * 0.375;
    sum += texture(texture0, fragTexCoord + step) * 0.25;
    sum += texture(texture0, fragTexCoord - step) * 0.25;
    sum += texture(texture0, fragTexCoord + 2.0 * step) * 0.0625;
    sum += texture(texture0, fragTexCoord - 2.0 * step) * 0.0625;
    vec2 centred = fragTexCoord - vec2(0.5);
    float fall = 1.0 - clamp(vignette, 0.0, 1.0) * smoothstep(0.2, 0.75, length(centred));
    vec3 rgb = sum.rgb * fall * tint.rgb;
    finalColor = vec4(rgb, sum.a) * colDiffuse * fragColor;
}
