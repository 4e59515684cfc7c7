using Engine;

namespace Visual.Demo;

/// <summary>Turns its object about z at a steady rate (degrees per second of game time).</summary>
internal sealed class Spin : Behaviour
{
    public float speed = 90f;

    protected override void Update()
    {
        if (speed != 0f) transform.Rotate(0f, 0f, speed * Time.deltaTime);
    }
}
