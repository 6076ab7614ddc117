#version 330

// Per-mesh path: Raylib's DrawMesh fills mvp, matModel and matNormal.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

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
    fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    fragNormal = mat3(matNormal) * vertexNormal;
    fragColor = vertexColor;
    fragTexCoord = vertexTexCoord * uvScale;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
