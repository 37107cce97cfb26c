/*
 * Supplies the GLSL text that turns packed revealer data into fog, as two stages meant to be
 * compiled and linked together. The vertex stage passes on texture coordinates, which only the
 * scene-darkening branch reads; the two branches that write the fog texture find their place from
 * gl_FragCoord and _targetSize. Darkening and sight writing both go through sightAt, which loops
 * over the revealers, takes the larger of coneSight and an unobscured inner circle, then applies
 * height, fade and a per-revealer factor, so a change there alters the screen and the fog texture
 * alike. The regrow branch skips sightAt and works from the stored alpha.
 */
namespace Marrowgate.Desktop.Rendering.Fog;

/// <summary>
/// The fog's GLSL 330 program. One program serves three jobs by <c>_mode</c>: 0 darkens the captured world where no
/// revealer sees (rebuilding each pixel's world position from depth), 1 writes the sight into the fog texture, 2
/// lets the fog texture grow back. The revealers' buffers arrive packed in one float texture: row <c>id</c> holds
/// the cones of revealer <c>id</c> (angle, length, cut short), row <c>maxRevealers + id</c> its circle in texels
/// 0 .. 2 and, in texel 3, the id at registry position <c>id</c>.
/// </summary>
static class FogShaderSource
{
    /// <summary>
    /// The names vertexPosition, vertexTexCoord and mvp are the ones raylib looks up by default
    /// when it loads a shader, so a renamed one stays unbound unless the host binds it itself.
    /// fragTexCoord must keep the same name and type in both stages, or the program does not link.
    /// The raw string drops the indentation of its closing quotes from each line, which puts
    /// #version at the very start of the text; GLSL allows only comments and white space before
    /// that directive.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Cone angles must ascend along a row: coneSight folds the pixel's angle into the turn that
    /// starts at the first one, then bisects. With a row from 350 to 410, a pixel at 10 becomes 370
    /// and lies inside; one at 100 becomes 460 and gets no sight. If either neighbouring cone is
    /// cut short, the reach is where the pixel's ray crosses the line between their ends. Positions
    /// are row vectors (v * M), so the uploaded matrix layout must match. With _regrowInput at 1
    /// the stored alpha caps the new one: 0.3 stays 0.3 when unseen is 1.0, until mode 2 raises it.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D _depthTexture;
        uniform sampler2D _fogData;
        uniform mat4 _camToWorldMatrix;
        uniform mat4 _clipToCamMatrix;
        uniform int _mode;
        uniform int _NumCircles;
        uniform int _maxRevealers;
        uniform int _plane;
        uniform int _soft;
        uniform int _ignoreHeight;
        uniform int _blendMax;
        uniform int _fadeType;
        uniform int _innerSoften;
        uniform float _fadeOutDegrees;
        uniform float _fadePower;
        uniform float _extraRadius;
        uniform float _edgeSoftenDistance;
        uniform float _unboscuredFadeOutDistance;
        uniform float _maxDistance;
        uniform vec4 _unKnownColor;
        uniform vec4 _worldBounds;
        uniform vec2 _targetSize;
        uniform float _regrowStep;
        uniform float _maxRegrowAmount;
        uniform int _regrowInput;
        out vec4 finalColor;

        vec4 fetch(int x, int y) { return texelFetch(_fogData, ivec2(x, y), 0); }

        float ramp(float d, float soften)
        {
            if (_soft == 0 || soften <= 0.0001) return d <= 0.0 ? 1.0 : 0.0;
            return 1.0 - clamp(d / soften, 0.0, 1.0);
        }

        float fade(float v)
        {
            if (_fadeType == 1) return sin(v * 1.5707963);
            if (_fadeType == 2) return v * v * v * (v * (v * 6.0 - 15.0) + 10.0);
            if (_fadeType == 3) return smoothstep(0.0, 1.0, v);
            if (_fadeType == 4) return pow(v, max(_fadePower, 0.0001));
            return v;
        }

        vec2 dirOf(float degreesAngle) { float r = radians(degreesAngle); return vec2(cos(r), sin(r)); }

        // How far the outline of revealer id reaches along the angle a (degrees), and whether that end is a wall.
        float coneSight(int id, int n, vec2 d, float dist, float radius, float circleFade)
        {
            float first = fetch(0, id).x;
            float last = fetch(n - 1, id).x;
            float a = degrees(atan(d.y, d.x));
            a = first + mod(a - first, 360.0);
            if (a > last) return 0.0;
            int lo = 0;
            int hi = n - 1;
            while (hi - lo > 1)
            {
                int mid = (lo + hi) / 2;
                if (fetch(mid, id).x <= a) lo = mid; else hi = mid;
            }
            vec4 p = fetch(lo, id);
            vec4 q = fetch(hi, id);
            float radial = ramp(dist - radius, circleFade);
            float sight;
            if (p.z < 0.5 && q.z < 0.5) sight = radial;
            else
            {
                vec2 pa = dirOf(p.x) * p.y;
                vec2 pb = dirOf(q.x) * q.y;
                vec2 u = dirOf(a);
                vec2 e = pb - pa;
                float den = u.x * e.y - u.y * e.x;
                float reach = abs(den) < 1e-6 ? min(p.y, q.y) : (pa.x * e.y - pa.y * e.x) / den;
                sight = min(radial, ramp(dist - reach - _extraRadius, _edgeSoftenDistance));
            }
            if (_innerSoften == 1 && _fadeOutDegrees > 0.0 && last - first < 359.9)
                sight *= clamp(min(a - first, last - a) / _fadeOutDegrees, 0.0, 1.0);
            return sight;
        }

        float sightAt(vec2 point, float height)
        {
            float total = 0.0;
            for (int i = 0; i < _NumCircles; i++)
            {
                int id = int(fetch(3, _maxRevealers + i).x + 0.5);
                vec4 c0 = fetch(0, _maxRevealers + id);
                vec4 c1 = fetch(1, _maxRevealers + id);
                vec4 c2 = fetch(2, _maxRevealers + id);
                int n = int(c0.w + 0.5);
                vec2 d = point - c0.xy;
                float dist = length(d);
                float unobscured = c1.y > 0.0 ? ramp(dist - c1.y, _unboscuredFadeOutDistance) : 0.0;
                float cone = n >= 2 ? coneSight(id, n, d, dist, c1.z, c1.w) : 0.0;
                float v = max(cone, unobscured);
                if (_ignoreHeight == 0) v *= ramp(abs(height - c1.x) - c2.x, c2.y);
                v = fade(clamp(v, 0.0, 1.0)) * c2.z;
                total = _blendMax == 1 ? max(total, v) : total + v;
            }
            return clamp(total, 0.0, 1.0);
        }

        vec3 planeOf(vec3 w)
        {
            if (_plane == 1) return vec3(w.x, w.y, w.z);
            if (_plane == 2) return vec3(w.z, w.y, w.x);
            return vec3(w.x, w.z, w.y);
        }

        void main()
        {
            if (_mode == 0)
            {
                vec4 scene = texture(texture0, fragTexCoord);
                float depth = texture(_depthTexture, fragTexCoord).r;
                vec4 view = vec4(fragTexCoord * 2.0 - 1.0, depth * 2.0 - 1.0, 1.0) * _clipToCamMatrix;
                view /= view.w;
                vec3 world = (vec4(view.xyz, 1.0) * _camToWorldMatrix).xyz;
                vec3 p = planeOf(world);
                float seen = length(view.xyz) > _maxDistance ? 0.0 : sightAt(p.xy, p.z);
                vec3 fogged = scene.rgb * mix(vec3(1.0), _unKnownColor.rgb, _unKnownColor.a);
                finalColor = vec4(mix(fogged, scene.rgb, seen), 1.0);
                return;
            }
            vec2 uv = gl_FragCoord.xy / _targetSize;
            if (_mode == 2)
            {
                float a = texture(texture0, uv).a;
                if (a < _maxRegrowAmount) a = min(a + _regrowStep, _maxRegrowAmount);
                finalColor = vec4(_unKnownColor.rgb, a);
                return;
            }
            vec2 p = vec2(_worldBounds.y - _worldBounds.x / 2.0 + uv.x * _worldBounds.x, _worldBounds.w - _worldBounds.z / 2.0 + uv.y * _worldBounds.z);
            float unseen = 1.0 - sightAt(p, 0.0);
            if (_regrowInput == 1) unseen = min(unseen, texture(texture0, uv).a);
            finalColor = vec4(_unKnownColor.rgb, unseen);
        }
        """;
}
