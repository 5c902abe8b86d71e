// Night: the picture dimmed toward a cold blue, its brightest parts kept readable.
void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    float l = dot(c, vec3(0.299, 0.587, 0.114));
    vec3 night = vec3(0.30, 0.36, 0.55) * l + c * 0.18;
    finalColor = vec4(night, 1.0);
}
