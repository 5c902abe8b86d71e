// Hue turned by _HueShift degrees, chroma scaled by _Sat (negative: the complementary hues),
// all scaled by _Val (negative: a negative of the picture), in YIQ space.
uniform float _HueShift;
uniform float _Sat;
uniform float _Val;

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    float y = dot(c, vec3(0.299, 0.587, 0.114));
    float i = dot(c, vec3(0.596, -0.274, -0.322));
    float q = dot(c, vec3(0.211, -0.523, 0.312));
    float a = radians(_HueShift);
    float ci = (i * cos(a) - q * sin(a)) * _Sat;
    float cq = (i * sin(a) + q * cos(a)) * _Sat;
    vec3 rgb = vec3(y + 0.956 * ci + 0.621 * cq, y - 0.272 * ci - 0.647 * cq, y - 1.106 * ci + 1.703 * cq);
    rgb = clamp(rgb, 0.0, 1.0);
    rgb = _Val >= 0.0 ? rgb * _Val : (vec3(1.0) - rgb) * -_Val;
    finalColor = vec4(clamp(rgb, 0.0, 1.0), 1.0);
}
