namespace Vorn.Content;

/// <summary>Fragment shaders for the material effects (GLSL 330; the backend feeds material floats as uniforms).</summary>
public static class Shaders
{
    public const string Fade = "Shaders/vorn_fade";
    public const string FishEye = "Shaders/vorn_fisheye";

    // A dissolve: value noise decides which pixels go first, and a hot rim runs along the burning edge.
    // 0 shows the picture untouched, 1 leaves nothing (not even the rim).
    public const string FadeSource = """
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _FadeAmount;
out vec4 finalColor;

float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    float a = mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x);
    float b = mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x);
    return mix(a, b, u.y);
}

float fbm(vec2 p)
{
    float v = 0.0;
    float amp = 0.5;
    for (int k = 0; k < 4; k++) { v += amp * noise(p); p *= 2.03; amp *= 0.5; }
    return v / 0.9375;
}

void main()
{
    vec4 tex = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float amount = clamp(_FadeAmount, 0.0, 1.0);
    float n = clamp(fbm(fragTexCoord * 7.0), 0.0, 1.0);
    const float edge = 0.08;
    // Spread the threshold past both ends so 0 and 1 are clean.
    float t = mix(-edge - 0.02, 1.0 + 0.02, amount);
    float keep = smoothstep(t - 0.015, t + 0.015, n);
    float rim = 1.0 - smoothstep(t, t + edge, n);
    vec3 hot = mix(vec3(1.0, 0.45, 0.1), vec3(1.0, 0.95, 0.6), rim);
    vec3 rgb = mix(tex.rgb, hot, rim * step(0.0001, amount));
    finalColor = vec4(rgb, tex.a * keep);
}
""";

    // A bulge from the centre: the middle is magnified, the borders stay put, so the sprite breathes in place.
    public const string FishEyeSource = """
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _FishEyeUvAmount;
out vec4 finalColor;

void main()
{
    vec2 c = fragTexCoord - vec2(0.5);
    float r = length(c) * 2.0;
    float k = clamp(_FishEyeUvAmount, -0.9, 0.9);
    float f = 1.0 - k * (1.0 - smoothstep(0.0, 1.0, r));
    vec2 uv = vec2(0.5) + c * f;
    if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0) { finalColor = vec4(0.0); return; }
    finalColor = texture(texture0, uv) * colDiffuse * fragColor;
}
""";
}
