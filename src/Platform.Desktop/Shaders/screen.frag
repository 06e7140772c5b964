#version 330 core
// A textured, tinted screen-space pixel.
in vec2 vUv;
in vec4 vColor;
uniform sampler2D uTexture;
out vec4 fragColor;
void main()
{
    fragColor = texture(uTexture, vUv) * vColor;
}
