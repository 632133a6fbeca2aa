using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>The marker under the finger: it draws the finger's trail while a gesture is being read.</summary>
public class GesturePointer : Component
{
    public Rigidbody2D? rb;
    public TrailRenderer trailRenderer = null!;
    bool isPlaying;

    public bool IsPlaying => isPlaying;

    protected override void OnCreated() => rb = GetComponent<Rigidbody2D>();

    public void Play()
    {
        trailRenderer.Clear();
        trailRenderer.enabled = true;
        trailRenderer.emitting = true;
        isPlaying = true;
    }

    public void Stop()
    {
        trailRenderer.enabled = false;
        trailRenderer.Clear();
        isPlaying = false;
    }

    public void SetPosition(Vector3 p) => transform.position = p;
}
