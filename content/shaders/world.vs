#version 330
// Shared by the cube and the unlit programs. Matrices arrive transposed from the engine's row-vector
// form, so the usual column-vector products apply here.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;

uniform mat4 uViewProjection;
uniform mat4 uModel;

out vec3 fragWorldPos;
out vec3 fragNormal;
out vec2 fragUV;

void main()
{
    fragUV = vertexTexCoord;
    fragNormal = mat3(uModel) * vertexNormal;
    vec4 world = uModel * vec4(vertexPosition, 1.0);
    fragWorldPos = world.xyz;
    gl_Position = uViewProjection * world;
}
