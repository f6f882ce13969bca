/*
 * Fans the n children out at angles of 2πi/n, moving them outward in proportion to age while their
 * scale shrinks, reaching zero after two thirds of a second.
 */
namespace Telvoran.Game;

/// <summary>Scatters the sparks of a collected star for a moment.</summary>
public sealed class StarBurst : Component
{
    float _age;

    protected override void Update()
    {
        _age += Time.deltaTime;
        int n = transform.childCount;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.PI * 2 / n;
            var dir = new Vector3(MathF.Cos(a), 0.6f + 0.4f * MathF.Sin(a * 3), MathF.Sin(a));
            transform.GetChild(i).localPosition = dir * (_age * 6f);
            transform.GetChild(i).localScale = Vector3.One * MathF.Max(0, 1 - _age * 1.5f);
        }
    }
}
