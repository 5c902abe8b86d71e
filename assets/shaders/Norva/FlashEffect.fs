// The camera flash: the picture washed toward white by _Amount.
uniform float _Amount;

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    finalColor = vec4(mix(c, vec3(1.0), clamp(_Amount, 0.0, 1.0)), 1.0);
}
