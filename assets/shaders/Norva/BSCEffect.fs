// Brightness scales the colour, saturation blends from its grey, contrast spreads it from mid-grey.
uniform float _BrightnessAmount;
uniform float _satAmount;
uniform float _conAmount;

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb * _BrightnessAmount;
    float l = dot(c, vec3(0.2125, 0.7154, 0.0721));
    c = mix(vec3(l), c, _satAmount);
    c = mix(vec3(0.5), c, _conAmount);
    finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
}
