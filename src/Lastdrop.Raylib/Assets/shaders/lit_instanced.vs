#version 330

// Instanced path: DrawMeshInstanced sends view * projection as mvp and one
// model matrix per instance in instanceTransform.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceTransform;

uniform mat4 mvp;

out vec3 fragWorldPos;
out vec3 fragNormal;
out vec4 fragColor;
out vec2 fragTexCoord;

// Texture repeats per UV unit (tiled floors and terrain).
uniform vec2 uvScale;

void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragWorldPos = world.xyz;
    // Inverse transpose keeps normals right under non-uniform scale.
    fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
    fragColor = vertexColor;
    fragTexCoord = vertexTexCoord * uvScale;
    gl_Position = mvp * world;
}
