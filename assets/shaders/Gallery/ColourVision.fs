// The picture as a dichromat sees it (Machado, Oliveira and Fernandes 2009, full severity, on
// linear light), for the gallery's colour-blindness pictures: _Kind 1 protanopia, 2
// deuteranopia, 3 tritanopia.
uniform float _Kind;

vec3 toLinear(vec3 c) { return mix(c / 12.92, pow((c + 0.055) / 1.055, vec3(2.4)), step(0.04045, c)); }
vec3 toScreen(vec3 c) { return mix(c * 12.92, 1.055 * pow(c, vec3(1.0 / 2.4)) - 0.055, step(0.0031308, c)); }

void main()
{
    vec3 c = toLinear(texture(texture0, fragTexCoord).rgb);
    // Rows of each matrix, written as columns for GLSL's column-major mat3.
    mat3 m = _Kind < 1.5 ? transpose(mat3(0.152286, 1.052583, -0.204868, 0.114503, 0.786281, 0.099216, -0.003882, -0.048116, 1.051998))
           : _Kind < 2.5 ? transpose(mat3(0.367322, 0.860646, -0.227968, 0.280085, 0.672501, 0.047413, -0.011820, 0.042940, 0.968881))
           : transpose(mat3(1.255528, -0.076749, -0.178779, -0.078411, 0.930809, 0.147602, 0.004733, 0.691367, 0.303900));
    finalColor = vec4(toScreen(clamp(m * c, 0.0, 1.0)), 1.0);
}
