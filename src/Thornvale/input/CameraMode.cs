/*
 * Names three camera views by fixed numbers; an unset value is TopDown.
 */
namespace Thornvale;

public enum CameraMode
{
    TopDown = 0,
    ThirdPerson = 10,
    ThirdPersonShooter = 20,
}
