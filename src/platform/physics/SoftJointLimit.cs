namespace Hatchet.Platform.Physics;

/// <summary>
/// One limit of a character joint: the angle in degrees, and the bounciness (0..1) and contact distance (degrees)
/// that content gives it. The solver holds the angle; the other two are kept with the limit as content data.
/// </summary>
public struct SoftJointLimit
{
    public float limit;

    public float bounciness;

    public float contactDistance;

    public SoftJointLimit(float limit, float bounciness = 0f, float contactDistance = 0f)
    {
        this.limit = limit;
        this.bounciness = bounciness;
        this.contactDistance = contactDistance;
    }

    public override readonly string ToString() => $"SoftJointLimit({limit}°, bounciness {bounciness}, contact {contactDistance}°)";
}
