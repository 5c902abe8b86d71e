// An old photograph: sepia tones.
void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    vec3 s = vec3(dot(c, vec3(0.393, 0.769, 0.189)), dot(c, vec3(0.349, 0.686, 0.168)), dot(c, vec3(0.272, 0.534, 0.131)));
    finalColor = vec4(clamp(s, 0.0, 1.0), 1.0);
}
