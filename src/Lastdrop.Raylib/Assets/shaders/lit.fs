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

// Per surface: light given off by itself, and whether sun and fog apply at all.
uniform vec3 emission;
uniform int unlit;

out vec4 finalColor;

vec3 toLinear(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }
vec3 toSrgb(vec3 c) { return pow(clamp(c, 0.0, 1.0), vec3(1.0 / 2.2)); }

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    if (unlit == 1) {
        finalColor = vec4(clamp(albedo.rgb + emission, 0.0, 1.0), albedo.a);
        return;
    }

    vec3 n = normalize(fragNormal);
    float lambert = max(dot(n, -normalize(sunDirection)), 0.0);
    // Ambient is a little brighter on faces turned to the sky, so walls in shade still read apart.
    float sky = 0.75 + 0.25 * n.y;
    vec3 light = toLinear(ambientColor) * sky + toLinear(sunColor) * sunIntensity * lambert;
    vec3 color = toLinear(albedo.rgb) * light + toLinear(emission);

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
