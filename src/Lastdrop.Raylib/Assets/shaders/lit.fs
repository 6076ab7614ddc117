#version 330

in vec3 fragWorldPos;
in vec3 fragNormal;
in vec4 fragColor;
in vec2 fragTexCoord;

// Raylib binds a 1x1 white texture when the material has none.
uniform sampler2D texture0;
uniform vec4 colDiffuse;

// Colours arrive in sRGB; lighting and fog are done in linear space.
uniform vec3 sunDirection;   // direction the light travels, world space
uniform vec3 sunColor;
uniform float sunIntensity;
uniform vec3 ambientColor;
uniform vec3 viewPos;        // camera position, world space

uniform int fogMode;         // 0 off, 1 linear, 2 exponential, 3 exponential squared
uniform vec3 fogColor;
uniform float fogStart;
uniform float fogEnd;
uniform float fogDensity;

out vec4 finalColor;

vec3 toLinear(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }
vec3 toSrgb(vec3 c) { return pow(clamp(c, 0.0, 1.0), vec3(1.0 / 2.2)); }

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;

    vec3 n = normalize(fragNormal);
    float lambert = max(dot(n, -normalize(sunDirection)), 0.0);
    vec3 light = toLinear(ambientColor) + toLinear(sunColor) * sunIntensity * lambert;
    vec3 color = toLinear(albedo.rgb) * light;

    float dist = length(fragWorldPos - viewPos);
    float visibility = 1.0;
    if (fogMode == 1) {
        visibility = clamp((fogEnd - dist) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
    } else if (fogMode == 2) {
        visibility = exp(-fogDensity * dist);
    } else if (fogMode == 3) {
        float k = fogDensity * dist;
        visibility = exp(-k * k);
    }
    color = mix(toLinear(fogColor), color, visibility);

    finalColor = vec4(toSrgb(color), albedo.a);
}
