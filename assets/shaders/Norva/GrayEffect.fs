// 0 leaves the picture as drawn, 1 is fully grey.
uniform float _LuminosityAmount;

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    float l = dot(c, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(mix(c, vec3(l), clamp(_LuminosityAmount, 0.0, 1.0)), 1.0);
}
