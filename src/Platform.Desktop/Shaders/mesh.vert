#version 330 core
// Every mesh program's vertex stage. Diffuse light is worked out per vertex (Lambert with a soft wrap so the
// shadow side never goes flat): a software rasteriser spends most of a frame in the fragment stage, and the
// rounded primitives are fine enough that per-pixel diffuse shows no difference. Only the highlight stays per
// pixel (glossy.frag).
layout(location = 0) in vec3 aPosition;
layout(location = 1) in vec3 aNormal;
layout(location = 2) in vec4 aColor;
uniform mat4 uModel;
uniform mat4 uViewProjection;
uniform mat4 uNormalMatrix;
uniform int uUnlit;
uniform vec3 uAmbient;
uniform int uLightCount;
uniform vec3 uLightDirection[4];
uniform vec3 uLightColor[4];
uniform vec3 uCameraPosition;
out vec3 vNormal;
out vec3 vHalfway;
out vec4 vColor;
out vec3 vLight;
void main()
{
    vec4 world = uModel * vec4(aPosition, 1.0);
    vNormal = mat3(uNormalMatrix) * aNormal;
    vHalfway = normalize(normalize(uCameraPosition - world.xyz) - uLightDirection[0]);
    vColor = aColor;
    vec3 light = vec3(1.0);
    if (uUnlit == 0)
    {
        vec3 n = normalize(vNormal);
        const float wrap = 0.35;
        light = uAmbient;
        for (int i = 0; i < uLightCount; i++)
        {
            float diffuse = max((dot(n, -uLightDirection[i]) + wrap) / (1.0 + wrap), 0.0);
            light += uLightColor[i] * diffuse;
        }
    }

    vLight = light;
    gl_Position = uViewProjection * world;
}
