#version 330

// Skinned path: DrawMesh fills mvp, matModel and matNormal with the body's own placement;
// each vertex is first carried by up to four bones of the palette (bone x bind pose, relative
// to the body), weights adding up to one.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec4 vertexBoneIds;
in vec4 vertexBoneWeights;

#define MAX_BONES 32
uniform mat4 boneMatrices[MAX_BONES];

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;

out vec3 fragWorldPos;
out vec3 fragNormal;
out vec4 fragColor;
out vec2 fragTexCoord;

// Texture repeats per UV unit (tiled floors and terrain).
uniform vec2 uvScale;

void main()
{
    mat4 skin = boneMatrices[int(vertexBoneIds.x)] * vertexBoneWeights.x
              + boneMatrices[int(vertexBoneIds.y)] * vertexBoneWeights.y
              + boneMatrices[int(vertexBoneIds.z)] * vertexBoneWeights.z
              + boneMatrices[int(vertexBoneIds.w)] * vertexBoneWeights.w;
    vec4 local = skin * vec4(vertexPosition, 1.0);
    // Bones turn and move but do not scale, so their 3x3 part carries normals as it is.
    vec3 normal = mat3(skin) * vertexNormal;
    fragWorldPos = (matModel * local).xyz;
    fragNormal = mat3(matNormal) * normal;
    fragColor = vertexColor;
    fragTexCoord = vertexTexCoord * uvScale;
    gl_Position = mvp * local;
}
