#version 330 core
// Smooths the edges of what moves, drawn first at one sample a pixel: where the brightness around a pixel
// varies, the pixel is blended along the edge's direction, found from four half-pixel samples (each the
// bilinear mean of four pixels). Flat pixels keep their own colour.
in vec2 vUv;
in vec4 vColor;
uniform sampler2D uTexture;
uniform vec2 uTexel;
out vec4 fragColor;

float brightness(vec3 c)
{
    return dot(c, vec3(0.299, 0.587, 0.114));
}

void main()
{
    vec3 centre = texture(uTexture, vUv).rgb;
    float m = brightness(centre);
    float nw = brightness(texture(uTexture, vUv + vec2(-0.5, 0.5) * uTexel).rgb);
    float ne = brightness(texture(uTexture, vUv + vec2(0.5, 0.5) * uTexel).rgb);
    float sw = brightness(texture(uTexture, vUv + vec2(-0.5, -0.5) * uTexel).rgb);
    float se = brightness(texture(uTexture, vUv + vec2(0.5, -0.5) * uTexel).rgb);
    float low = min(m, min(min(nw, ne), min(sw, se)));
    float high = max(m, max(max(nw, ne), max(sw, se)));
    if (high - low < max(1.0 / 32.0, high * 0.125))
    {
        fragColor = vec4(centre, 1.0);
        return;
    }

    // Across the brightness slope is the edge; its direction is stretched to the longer axis, at most four pixels.
    vec2 along = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
    float damp = max((nw + ne + sw + se) * (0.25 / 8.0), 1.0 / 128.0);
    along = clamp(along / (min(abs(along.x), abs(along.y)) + damp), vec2(-4.0), vec2(4.0)) * uTexel;
    vec3 near = 0.5 * (texture(uTexture, vUv - along / 6.0).rgb + texture(uTexture, vUv + along / 6.0).rgb);
    vec3 wide = 0.5 * near + 0.25 * (texture(uTexture, vUv - along * 0.5).rgb + texture(uTexture, vUv + along * 0.5).rgb);
    float w = brightness(wide);
    fragColor = vec4(w < low || w > high ? near : wide, 1.0);
}
