#version 330 core
// Matte and unlit surfaces: the light was worked out per vertex.
in vec4 vColor;
in vec3 vLight;
uniform vec4 uColor;
out vec4 fragColor;
void main()
{
    vec4 base = uColor * vColor;
    fragColor = vec4(base.rgb * vLight, base.a);
}
