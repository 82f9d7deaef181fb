#version 330

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec2 texelSize;
uniform float radius;

out vec4 finalColor;

// Pass 1 of 2: horizontal blur, five taps with binomial weights.
void main()
{
    vec2 step = vec2(texelSize.x * max(radius, 0.0), 0.0);
    vec4 sum = texture(texture0, fragTexCoord) * 0.375;
    sum += texture(texture0, fragTexCoord + step) * 0.25;
    sum += texture(texture0, fragTexCoord - step) * 0.25;
    sum += texture(texture0, fragTexCoord + 2.0 * step) * 0.0625;
    sum += texture(texture0, fragTexCoord - 2.0 * step) * 0.0625;
    finalColor = sum * colDiffuse * fragColor;
}
