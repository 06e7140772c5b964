#version 330 core
// Smooth surfaces add a small Blinn highlight of the key light (the first) per pixel, from a halfway vector
// worked out per vertex. A program of its own rather than a branch: a software rasteriser runs both sides of
// a branch for every pixel, so matte ones would pay for it too.
in vec3 vNormal;
in vec3 vHalfway;
in vec4 vColor;
in vec3 vLight;
uniform vec4 uColor;
uniform float uSmoothness;
uniform int uLightCount;
uniform vec3 uLightColor[4];
out vec4 fragColor;
void main()
{
    vec4 base = uColor * vColor;
    vec3 highlight = vec3(0.0);
    if (uLightCount > 0)
    {
        float power = mix(8.0, 96.0, uSmoothness);
        float facing = max(dot(normalize(vNormal), normalize(vHalfway)), 0.0);
        highlight = uLightColor[0] * (pow(facing, power) * uSmoothness * 0.6);
    }

    fragColor = vec4(base.rgb * vLight + highlight, base.a);
}
