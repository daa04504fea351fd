using System.Numerics;

namespace Glint.Platform;

/// <summary>A scale that is a function of the clock, worked out when an object's transform is read.</summary>
public interface IScaleMotion
{
    /// <summary>The object's local scale now. It must not read the object's own scale or world transform.</summary>
    Vector3 ScaleNow(GameObject go);
}
