using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Game.Analytics;
using Hatchet.Game.Flow;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Heroes;

/// <summary>The defeat: the hero freezes, the view shakes, the loss is reported and he tips over backwards.</summary>
public sealed partial class Hero
{
    /// <summary>Seconds the camera shakes when the hero is struck.</summary>
    private const float DefeatShakeDuration = 1f;

    public void HitByEnemy()
    {
        if (heroState == HeroState.dead || !canBeDefeated) return;
        heroState = HeroState.dead;
        var wobble = CameraWobble();
        if (wobble != null) wobble.isOn = false;
        var camera = MainCameraObject();
        if (camera != null) Services.cameraShake.Shake(camera, DefeatShakeDuration);
        StartSequence(Fall());
        AnalyticsSend.analytics.SendEvent("level_end", new Dictionary<string, object>
        {
            ["num"] = MainValues.mv.globalLevel,
            ["Level"] = MainValues.mv.level,
            ["Stage"] = MainValues.mv.stage,
            ["case"] = "fail",
        });
    }

    /// <summary>Tips the hero, and the view with him, over backwards at 90 degrees per second until he lies on his back.</summary>
    private IEnumerator Fall()
    {
        yield return Wait.EndOfFrame;
        GameLinks.screens.ShowLose();
        while (true)
        {
            // A negative turn about his own x axis swings his forward upward.
            transform.Rotate(new Vector3(-10f * Time.deltaTime * 9f, 0f, 0f));
            yield return Wait.EndOfFrame;
            // Tilted back by more than 75 degrees reads between 285 and 270 (and lower past upside down).
            var pitch = transform.localEulerAngles.X;
            if (pitch > 200f && pitch < 285f) yield break;
        }
    }
}
