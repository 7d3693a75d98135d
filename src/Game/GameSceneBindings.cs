// Written by the scene bindings test from the types' members; do not edit by hand.
// After changing a type scene files use, run: SHADOWLINE_WRITE_BINDINGS=1 dotnet test --filter SceneBindings
#nullable disable
using Shadowline.Engine;

namespace Shadowline.Game;

internal static class GameSceneBindings
{
    internal static void AddAll()
    {
        SceneBindings.Add(typeof(global::Shadowline.Game.Ads), static () => new global::Shadowline.Game.Ads(), static name => name switch
        {
            _ => null,
        }, 8);
        SceneBindings.Add(typeof(global::Shadowline.Game.AdsManager), static () => new global::Shadowline.Game.AdsManager(), static name => name switch
        {
            _ => null,
        }, 9);
        SceneBindings.Add(typeof(global::Shadowline.Game.AnalyticsManager), static () => new global::Shadowline.Game.AnalyticsManager(), static name => name switch
        {
            "lvlName" => new SceneMember(typeof(global::System.String), static (o, v) => ((global::Shadowline.Game.AnalyticsManager)o).@lvlName = (global::System.String)v),
            "showReviewBool" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Game.AnalyticsManager)o).@showReviewBool = (global::System.Boolean)v),
            "skip" => new SceneMember(typeof(global::System.String), static (o, v) => ((global::Shadowline.Game.AnalyticsManager)o).@skip = (global::System.String)v),
            _ => null,
        }, 9);
        SceneBindings.Add(typeof(global::Shadowline.Game.Boss), static () => new global::Shadowline.Game.Boss(), static name => name switch
        {
            "AI" => new SceneMember(typeof(global::Shadowline.Engine.Transform), static (o, v) => ((global::Shadowline.Game.Boss)o).@AI = (global::Shadowline.Engine.Transform)v),
            "anim2" => new SceneMember(typeof(global::Shadowline.Engine.Animator), static (o, v) => ((global::Shadowline.Game.Boss)o).@anim2 = (global::Shadowline.Engine.Animator)v),
            "bloodfx" => new SceneMember(typeof(global::Shadowline.Engine.ParticleEffect), static (o, v) => ((global::Shadowline.Game.Boss)o).@bloodfx = (global::Shadowline.Engine.ParticleEffect)v),
            "guard1" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.Boss)o).@guard1 = (global::Shadowline.Engine.GameObject)v),
            "guardMovement" => new SceneMember(typeof(global::Shadowline.Game.GuardMovement), static (o, v) => ((global::Shadowline.Game.Boss)o).@guardMovement = (global::Shadowline.Game.GuardMovement)v),
            "health" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.Boss)o).@health = (global::System.Single)v),
            "healthBarUI" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.Boss)o).@healthBarUI = (global::Shadowline.Engine.GameObject)v),
            "maxAngle" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.Boss)o).@maxAngle = (global::System.Single)v),
            "maxRadius" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.Boss)o).@maxRadius = (global::System.Single)v),
            "maxhealth" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.Boss)o).@maxhealth = (global::System.Single)v),
            "movementtest" => new SceneMember(typeof(global::Shadowline.Game.Movementtest), static (o, v) => ((global::Shadowline.Game.Boss)o).@movementtest = (global::Shadowline.Game.Movementtest)v),
            "player" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.Boss)o).@player = (global::Shadowline.Engine.GameObject)v),
            "slider" => new SceneMember(typeof(global::Shadowline.Engine.Slider), static (o, v) => ((global::Shadowline.Game.Boss)o).@slider = (global::Shadowline.Engine.Slider)v),
            "smokefx" => new SceneMember(typeof(global::Shadowline.Engine.ParticleEffect), static (o, v) => ((global::Shadowline.Game.Boss)o).@smokefx = (global::Shadowline.Engine.ParticleEffect)v),
            _ => null,
        }, 24);
        SceneBindings.Add(typeof(global::Shadowline.Game.Boss14), static () => new global::Shadowline.Game.Boss14(), static name => name switch
        {
            "AI" => new SceneMember(typeof(global::Shadowline.Engine.Transform), static (o, v) => ((global::Shadowline.Game.Boss14)o).@AI = (global::Shadowline.Engine.Transform)v),
            "anim2" => new SceneMember(typeof(global::Shadowline.Engine.Animator), static (o, v) => ((global::Shadowline.Game.Boss14)o).@anim2 = (global::Shadowline.Engine.Animator)v),
            "bloodfx" => new SceneMember(typeof(global::Shadowline.Engine.ParticleEffect), static (o, v) => ((global::Shadowline.Game.Boss14)o).@bloodfx = (global::Shadowline.Engine.ParticleEffect)v),
            "canvas" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.Boss14)o).@canvas = (global::Shadowline.Engine.GameObject)v),
            "guard1" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.Boss14)o).@guard1 = (global::Shadowline.Engine.GameObject)v),
            "guardMovement" => new SceneMember(typeof(global::Shadowline.Game.GuardMovement), static (o, v) => ((global::Shadowline.Game.Boss14)o).@guardMovement = (global::Shadowline.Game.GuardMovement)v),
            "health" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.Boss14)o).@health = (global::System.Single)v),
            "healthBarUI" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.Boss14)o).@healthBarUI = (global::Shadowline.Engine.GameObject)v),
            "maxAngle" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.Boss14)o).@maxAngle = (global::System.Single)v),
            "maxRadius" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.Boss14)o).@maxRadius = (global::System.Single)v),
            "maxhealth" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.Boss14)o).@maxhealth = (global::System.Single)v),
            "movementtest" => new SceneMember(typeof(global::Shadowline.Game.Movementtest), static (o, v) => ((global::Shadowline.Game.Boss14)o).@movementtest = (global::Shadowline.Game.Movementtest)v),
            "player" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.Boss14)o).@player = (global::Shadowline.Engine.GameObject)v),
            "slider" => new SceneMember(typeof(global::Shadowline.Engine.Slider), static (o, v) => ((global::Shadowline.Game.Boss14)o).@slider = (global::Shadowline.Engine.Slider)v),
            "smokefx" => new SceneMember(typeof(global::Shadowline.Engine.ParticleEffect), static (o, v) => ((global::Shadowline.Game.Boss14)o).@smokefx = (global::Shadowline.Engine.ParticleEffect)v),
            _ => null,
        }, 24);
        SceneBindings.Add(typeof(global::Shadowline.Game.CameraDestroy), static () => new global::Shadowline.Game.CameraDestroy(), static name => name switch
        {
            "cam" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.CameraDestroy)o).@cam = (global::Shadowline.Engine.GameObject)v),
            "cam2" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.CameraDestroy)o).@cam2 = (global::Shadowline.Engine.GameObject)v),
            "cam3" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.CameraDestroy)o).@cam3 = (global::Shadowline.Engine.GameObject)v),
            "cube" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.CameraDestroy)o).@cube = (global::Shadowline.Engine.GameObject)v),
            "customImage" => new SceneMember(typeof(global::Shadowline.Engine.Image), static (o, v) => ((global::Shadowline.Game.CameraDestroy)o).@customImage = (global::Shadowline.Engine.Image)v),
            "customImage2" => new SceneMember(typeof(global::Shadowline.Engine.Image), static (o, v) => ((global::Shadowline.Game.CameraDestroy)o).@customImage2 = (global::Shadowline.Engine.Image)v),
            "customImage3" => new SceneMember(typeof(global::Shadowline.Engine.Image), static (o, v) => ((global::Shadowline.Game.CameraDestroy)o).@customImage3 = (global::Shadowline.Engine.Image)v),
            "pannel" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.CameraDestroy)o).@pannel = (global::Shadowline.Engine.GameObject)v),
            "plane" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.CameraDestroy)o).@plane = (global::Shadowline.Engine.GameObject)v),
            "plane2" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.CameraDestroy)o).@plane2 = (global::Shadowline.Engine.GameObject)v),
            "plane3" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.CameraDestroy)o).@plane3 = (global::Shadowline.Engine.GameObject)v),
            _ => null,
        }, 64);
        SceneBindings.Add(typeof(global::Shadowline.Game.CameraFollow), static () => new global::Shadowline.Game.CameraFollow(), static name => name switch
        {
            "enabled" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Behaviour)o).@enabled = (global::System.Boolean)v),
            "lookAhead" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.CameraFollow)o).@lookAhead = (global::System.Single)v),
            "offset" => new SceneMember(typeof(global::System.Numerics.Vector3), static (o, v) => ((global::Shadowline.Game.CameraFollow)o).@offset = (global::System.Numerics.Vector3)v),
            "player" => new SceneMember(typeof(global::Shadowline.Engine.Transform), static (o, v) => ((global::Shadowline.Game.CameraFollow)o).@player = (global::Shadowline.Engine.Transform)v),
            "player1" => new SceneMember(typeof(global::Shadowline.Engine.Transform), static (o, v) => ((global::Shadowline.Game.CameraFollow)o).@player1 = (global::Shadowline.Engine.Transform)v),
            "player2" => new SceneMember(typeof(global::Shadowline.Engine.Transform), static (o, v) => ((global::Shadowline.Game.CameraFollow)o).@player2 = (global::Shadowline.Engine.Transform)v),
            "smoothSpeed" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.CameraFollow)o).@smoothSpeed = (global::System.Single)v),
            _ => null,
        }, 32);
        SceneBindings.Add(typeof(global::Shadowline.Game.CanvasFader), static () => new global::Shadowline.Game.CanvasFader(), static name => name switch
        {
            _ => null,
        }, 0);
        SceneBindings.Add(typeof(global::Shadowline.Game.CharecterSelection), static () => new global::Shadowline.Game.CharecterSelection(), static name => name switch
        {
            "Locked" => new SceneMember(typeof(global::Shadowline.Engine.TextLabel), static (o, v) => ((global::Shadowline.Game.CharecterSelection)o).@Locked = (global::Shadowline.Engine.TextLabel)v),
            "buybutton" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.CharecterSelection)o).@buybutton = (global::Shadowline.Engine.GameObject)v),
            "charecters" => new SceneMember(typeof(global::Shadowline.Engine.GameObject[]), static (o, v) => ((global::Shadowline.Game.CharecterSelection)o).@charecters = (global::Shadowline.Engine.GameObject[])v),
            "panel" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.CharecterSelection)o).@panel = (global::Shadowline.Engine.GameObject)v),
            "panelimg" => new SceneMember(typeof(global::Shadowline.Engine.Image), static (o, v) => ((global::Shadowline.Game.CharecterSelection)o).@panelimg = (global::Shadowline.Engine.Image)v),
            "price" => new SceneMember(typeof(global::Shadowline.Engine.TextLabel), static (o, v) => ((global::Shadowline.Game.CharecterSelection)o).@price = (global::Shadowline.Engine.TextLabel)v),
            "pricepanel" => new SceneMember(typeof(global::Shadowline.Engine.RawImage), static (o, v) => ((global::Shadowline.Game.CharecterSelection)o).@pricepanel = (global::Shadowline.Engine.RawImage)v),
            "scoreUI" => new SceneMember(typeof(global::Shadowline.Engine.TextLabel), static (o, v) => ((global::Shadowline.Game.CharecterSelection)o).@scoreUI = (global::Shadowline.Engine.TextLabel)v),
            _ => null,
        }, 30);
        SceneBindings.Add(typeof(global::Shadowline.Game.ConeFlash), static () => new global::Shadowline.Game.ConeFlash(), static name => name switch
        {
            "fan" => new SceneMember(typeof(global::Shadowline.Game.FOV), static (o, v) => ((global::Shadowline.Game.ConeFlash)o).@fan = (global::Shadowline.Game.FOV)v),
            "offColor" => new SceneMember(typeof(global::Shadowline.Engine.Color), static (o, v) => ((global::Shadowline.Game.ConeFlash)o).@offColor = (global::Shadowline.Engine.Color)v),
            "rate" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.ConeFlash)o).@rate = (global::System.Single)v),
            "seenColor" => new SceneMember(typeof(global::Shadowline.Engine.Color), static (o, v) => ((global::Shadowline.Game.ConeFlash)o).@seenColor = (global::Shadowline.Engine.Color)v),
            "watcher" => new SceneMember(typeof(global::Shadowline.Game.POVDetection), static (o, v) => ((global::Shadowline.Game.ConeFlash)o).@watcher = (global::Shadowline.Game.POVDetection)v),
            _ => null,
        }, 16);
        SceneBindings.Add(typeof(global::Shadowline.Game.DailyRewardButton), static () => new global::Shadowline.Game.DailyRewardButton(), static name => name switch
        {
            _ => null,
        }, 8);
        SceneBindings.Add(typeof(global::Shadowline.Game.DeathOverlay), static () => new global::Shadowline.Game.DeathOverlay(), static name => name switch
        {
            _ => null,
        }, 0);
        SceneBindings.Add(typeof(global::Shadowline.Game.DeathSkip), static () => new global::Shadowline.Game.DeathSkip(), static name => name switch
        {
            "levels" => new SceneMember(typeof(global::Shadowline.Game.NextLevel), static (o, v) => ((global::Shadowline.Game.DeathSkip)o).@levels = (global::Shadowline.Game.NextLevel)v),
            "next" => new SceneMember(typeof(global::Shadowline.Engine.Button), static (o, v) => ((global::Shadowline.Game.DeathSkip)o).@next = (global::Shadowline.Engine.Button)v),
            _ => null,
        }, 0);
        SceneBindings.Add(typeof(global::Shadowline.Game.EnemyRadar), static () => new global::Shadowline.Game.EnemyRadar(), static name => name switch
        {
            "closestEnemy" => new SceneMember(typeof(global::Shadowline.Engine.Transform), static (o, v) => ((global::Shadowline.Game.EnemyRadar)o).@closestEnemy = (global::Shadowline.Engine.Transform)v),
            _ => null,
        }, 24);
        SceneBindings.Add(typeof(global::Shadowline.Game.FOV), static () => new global::Shadowline.Game.FOV(), static name => name switch
        {
            "Radius" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.FOV)o).@Radius = (global::System.Single)v),
            "angle" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.FOV)o).@angle = (global::System.Single)v),
            "mat" => new SceneMember(typeof(global::Shadowline.Engine.Material), static (o, v) => ((global::Shadowline.Game.FOV)o).@mat = (global::Shadowline.Engine.Material)v),
            "segments" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.FOV)o).@segments = (global::System.Single)v),
            _ => null,
        }, 8);
        SceneBindings.Add(typeof(global::Shadowline.Game.FirstRunHint), static () => new global::Shadowline.Game.FirstRunHint(), static name => name switch
        {
            _ => null,
        }, 1041);
        SceneBindings.Add(typeof(global::Shadowline.Game.GuardMovement), static () => new global::Shadowline.Game.GuardMovement(), static name => name switch
        {
            "isMovableGuard" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Game.GuardMovement)o).@isMovableGuard = (global::System.Boolean)v),
            "moveSpeed" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.GuardMovement)o).@moveSpeed = (global::System.Single)v),
            "walkPath" => new SceneMember(typeof(global::Shadowline.Engine.BezierPath), static (o, v) => ((global::Shadowline.Game.GuardMovement)o).@walkPath = (global::Shadowline.Engine.BezierPath)v),
            _ => null,
        }, 41);
        SceneBindings.Add(typeof(global::Shadowline.Game.LoadCharecter), static () => new global::Shadowline.Game.LoadCharecter(), static name => name switch
        {
            "charecters" => new SceneMember(typeof(global::Shadowline.Engine.GameObject[]), static (o, v) => ((global::Shadowline.Game.LoadCharecter)o).@charecters = (global::Shadowline.Engine.GameObject[])v),
            _ => null,
        }, 2);
        SceneBindings.Add(typeof(global::Shadowline.Game.Loader), static () => new global::Shadowline.Game.Loader(), static name => name switch
        {
            "ispasued" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Game.Loader)o).@ispasued = (global::System.Boolean)v),
            "moveSpeed" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.Loader)o).@moveSpeed = (global::System.Single)v),
            "pause" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.Loader)o).@pause = (global::Shadowline.Engine.GameObject)v),
            "review" => new SceneMember(typeof(global::System.Int32), static (o, v) => ((global::Shadowline.Game.Loader)o).@review = (global::System.Int32)v),
            "score" => new SceneMember(typeof(global::System.Int32), static (o, v) => ((global::Shadowline.Game.Loader)o).@score = (global::System.Int32)v),
            "selectedCharecter" => new SceneMember(typeof(global::System.Int32), static (o, v) => ((global::Shadowline.Game.Loader)o).@selectedCharecter = (global::System.Int32)v),
            "text" => new SceneMember(typeof(global::System.String), static (o, v) => ((global::Shadowline.Game.Loader)o).@text = (global::System.String)v),
            "unlockedcharecter1" => new SceneMember(typeof(global::System.Int32), static (o, v) => ((global::Shadowline.Game.Loader)o).@unlockedcharecter1 = (global::System.Int32)v),
            "unlockedcharecter2" => new SceneMember(typeof(global::System.Int32), static (o, v) => ((global::Shadowline.Game.Loader)o).@unlockedcharecter2 = (global::System.Int32)v),
            "unlockedcharecter3" => new SceneMember(typeof(global::System.Int32), static (o, v) => ((global::Shadowline.Game.Loader)o).@unlockedcharecter3 = (global::System.Int32)v),
            "unlockedcharecter4" => new SceneMember(typeof(global::System.Int32), static (o, v) => ((global::Shadowline.Game.Loader)o).@unlockedcharecter4 = (global::System.Int32)v),
            "unlockedcharecter5" => new SceneMember(typeof(global::System.Int32), static (o, v) => ((global::Shadowline.Game.Loader)o).@unlockedcharecter5 = (global::System.Int32)v),
            "unlockedcharecter6" => new SceneMember(typeof(global::System.Int32), static (o, v) => ((global::Shadowline.Game.Loader)o).@unlockedcharecter6 = (global::System.Int32)v),
            "vibration" => new SceneMember(typeof(global::System.Int32), static (o, v) => ((global::Shadowline.Game.Loader)o).@vibration = (global::System.Int32)v),
            _ => null,
        }, 543);
        SceneBindings.Add(typeof(global::Shadowline.Game.Movementtest), static () => new global::Shadowline.Game.Movementtest(), static name => name switch
        {
            "Camera1" => new SceneMember(typeof(global::Shadowline.Engine.Camera), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@Camera1 = (global::Shadowline.Engine.Camera)v),
            "anim" => new SceneMember(typeof(global::System.Collections.Generic.List<global::Shadowline.Engine.Animator>), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@anim = (global::System.Collections.Generic.List<global::Shadowline.Engine.Animator>)v),
            "canvas" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@canvas = (global::Shadowline.Engine.GameObject)v),
            "canvasRestart" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@canvasRestart = (global::Shadowline.Engine.GameObject)v),
            "charecter" => new SceneMember(typeof(global::Shadowline.Engine.GameObject[]), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@charecter = (global::Shadowline.Engine.GameObject[])v),
            "cube" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@cube = (global::Shadowline.Engine.GameObject)v),
            "cube1" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@cube1 = (global::Shadowline.Engine.GameObject)v),
            "cube2" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@cube2 = (global::Shadowline.Engine.GameObject)v),
            "customImage" => new SceneMember(typeof(global::Shadowline.Engine.Image), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@customImage = (global::Shadowline.Engine.Image)v),
            "customImage2" => new SceneMember(typeof(global::Shadowline.Engine.Image), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@customImage2 = (global::Shadowline.Engine.Image)v),
            "distanceTravelled" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@distanceTravelled = (global::System.Single)v),
            "immortality" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@immortality = (global::System.Boolean)v),
            "isMovable" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@isMovable = (global::System.Boolean)v),
            "level" => new SceneMember(typeof(global::Shadowline.Engine.TextLabel), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@level = (global::Shadowline.Engine.TextLabel)v),
            "newDistance" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@newDistance = (global::System.Single)v),
            "pannel" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@pannel = (global::Shadowline.Engine.GameObject)v),
            "player" => new SceneMember(typeof(global::Shadowline.Engine.GameObject[]), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@player = (global::Shadowline.Engine.GameObject[])v),
            "scoreUI" => new SceneMember(typeof(global::Shadowline.Engine.TextLabel), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@scoreUI = (global::Shadowline.Engine.TextLabel)v),
            "speed" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@speed = (global::System.Single)v),
            "timeLeft" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@timeLeft = (global::System.Single)v),
            "timeLeft2" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@timeLeft2 = (global::System.Single)v),
            "walkPath" => new SceneMember(typeof(global::Shadowline.Engine.BezierPath), static (o, v) => ((global::Shadowline.Game.Movementtest)o).@walkPath = (global::Shadowline.Engine.BezierPath)v),
            _ => null,
        }, 366);
        SceneBindings.Add(typeof(global::Shadowline.Game.NextLevel), static () => new global::Shadowline.Game.NextLevel(), static name => name switch
        {
            _ => null,
        }, 0);
        SceneBindings.Add(typeof(global::Shadowline.Game.OverlayCard), static () => new global::Shadowline.Game.OverlayCard(), static name => name switch
        {
            "card" => new SceneMember(typeof(global::Shadowline.Engine.RectLayout), static (o, v) => ((global::Shadowline.Game.OverlayCard)o).@card = (global::Shadowline.Engine.RectLayout)v),
            "enabled" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Behaviour)o).@enabled = (global::System.Boolean)v),
            _ => null,
        }, 18);
        SceneBindings.Add(typeof(global::Shadowline.Game.POVDetection), static () => new global::Shadowline.Game.POVDetection(), static name => name switch
        {
            "canvasRestart" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.POVDetection)o).@canvasRestart = (global::Shadowline.Engine.GameObject)v),
            "dead" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Game.POVDetection)o).@dead = (global::System.Boolean)v),
            "gameObject" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.POVDetection)o).@gameObject = (global::Shadowline.Engine.GameObject)v),
            "maxAngle" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.POVDetection)o).@maxAngle = (global::System.Single)v),
            "maxRadius" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.POVDetection)o).@maxRadius = (global::System.Single)v),
            "movementtest" => new SceneMember(typeof(global::Shadowline.Game.Movementtest), static (o, v) => ((global::Shadowline.Game.POVDetection)o).@movementtest = (global::Shadowline.Game.Movementtest)v),
            "player" => new SceneMember(typeof(global::Shadowline.Engine.Transform), static (o, v) => ((global::Shadowline.Game.POVDetection)o).@player = (global::Shadowline.Engine.Transform)v),
            "shootpov" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Game.POVDetection)o).@shootpov = (global::System.Boolean)v),
            _ => null,
        }, 24);
        SceneBindings.Add(typeof(global::Shadowline.Game.POVDetectionCamera), static () => new global::Shadowline.Game.POVDetectionCamera(), static name => name switch
        {
            "Camera" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.POVDetectionCamera)o).@Camera = (global::Shadowline.Engine.GameObject)v),
            "circle" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.POVDetectionCamera)o).@circle = (global::Shadowline.Engine.GameObject)v),
            _ => null,
        }, 16);
        SceneBindings.Add(typeof(global::Shadowline.Game.RadarMarker), static () => new global::Shadowline.Game.RadarMarker(), static name => name switch
        {
            "height" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.RadarMarker)o).@height = (global::System.Single)v),
            "marker" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.RadarMarker)o).@marker = (global::Shadowline.Engine.GameObject)v),
            "radar" => new SceneMember(typeof(global::Shadowline.Game.EnemyRadar), static (o, v) => ((global::Shadowline.Game.RadarMarker)o).@radar = (global::Shadowline.Game.EnemyRadar)v),
            "spin" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.RadarMarker)o).@spin = (global::System.Single)v),
            _ => null,
        }, 16);
        SceneBindings.Add(typeof(global::Shadowline.Game.Scale), static () => new global::Shadowline.Game.Scale(), static name => name switch
        {
            _ => null,
        }, 448);
        SceneBindings.Add(typeof(global::Shadowline.Game.Scale13), static () => new global::Shadowline.Game.Scale13(), static name => name switch
        {
            _ => null,
        }, 448);
        SceneBindings.Add(typeof(global::Shadowline.Game.Scale21), static () => new global::Shadowline.Game.Scale21(), static name => name switch
        {
            _ => null,
        }, 448);
        SceneBindings.Add(typeof(global::Shadowline.Game.Scale22), static () => new global::Shadowline.Game.Scale22(), static name => name switch
        {
            _ => null,
        }, 448);
        SceneBindings.Add(typeof(global::Shadowline.Game.Scale25), static () => new global::Shadowline.Game.Scale25(), static name => name switch
        {
            _ => null,
        }, 448);
        SceneBindings.Add(typeof(global::Shadowline.Game.Scalesecond22), static () => new global::Shadowline.Game.Scalesecond22(), static name => name switch
        {
            _ => null,
        }, 448);
        SceneBindings.Add(typeof(global::Shadowline.Game.Scalesecond25), static () => new global::Shadowline.Game.Scalesecond25(), static name => name switch
        {
            _ => null,
        }, 448);
        SceneBindings.Add(typeof(global::Shadowline.Game.ScoreScript), static () => new global::Shadowline.Game.ScoreScript(), static name => name switch
        {
            _ => null,
        }, 0);
        SceneBindings.Add(typeof(global::Shadowline.Game.SettingsLink), static () => new global::Shadowline.Game.SettingsLink(), static name => name switch
        {
            _ => null,
        }, 0);
        SceneBindings.Add(typeof(global::Shadowline.Game.SettingsPanel), static () => new global::Shadowline.Game.SettingsPanel(), static name => name switch
        {
            _ => null,
        }, 1041);
        SceneBindings.Add(typeof(global::Shadowline.Game.ShootScript), static () => new global::Shadowline.Game.ShootScript(), static name => name switch
        {
            "AI" => new SceneMember(typeof(global::Shadowline.Engine.Transform), static (o, v) => ((global::Shadowline.Game.ShootScript)o).@AI = (global::Shadowline.Engine.Transform)v),
            "anim2" => new SceneMember(typeof(global::Shadowline.Engine.Animator), static (o, v) => ((global::Shadowline.Game.ShootScript)o).@anim2 = (global::Shadowline.Engine.Animator)v),
            "bloodfx" => new SceneMember(typeof(global::Shadowline.Engine.ParticleEffect), static (o, v) => ((global::Shadowline.Game.ShootScript)o).@bloodfx = (global::Shadowline.Engine.ParticleEffect)v),
            "guard1" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.ShootScript)o).@guard1 = (global::Shadowline.Engine.GameObject)v),
            "guardMovement" => new SceneMember(typeof(global::Shadowline.Game.GuardMovement), static (o, v) => ((global::Shadowline.Game.ShootScript)o).@guardMovement = (global::Shadowline.Game.GuardMovement)v),
            "isInFov" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Game.ShootScript)o).@isInFov = (global::System.Boolean)v),
            "maxAngle" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.ShootScript)o).@maxAngle = (global::System.Single)v),
            "maxRadius" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.ShootScript)o).@maxRadius = (global::System.Single)v),
            "movementtest" => new SceneMember(typeof(global::Shadowline.Game.Movementtest), static (o, v) => ((global::Shadowline.Game.ShootScript)o).@movementtest = (global::Shadowline.Game.Movementtest)v),
            "player" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.ShootScript)o).@player = (global::Shadowline.Engine.GameObject)v),
            "shoot" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Game.ShootScript)o).@shoot = (global::System.Boolean)v),
            "smokefx" => new SceneMember(typeof(global::Shadowline.Engine.ParticleEffect), static (o, v) => ((global::Shadowline.Game.ShootScript)o).@smokefx = (global::Shadowline.Engine.ParticleEffect)v),
            _ => null,
        }, 17);
        SceneBindings.Add(typeof(global::Shadowline.Game.ShopDeal), static () => new global::Shadowline.Game.ShopDeal(), static name => name switch
        {
            "button" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.ShopDeal)o).@button = (global::Shadowline.Engine.GameObject)v),
            "caption" => new SceneMember(typeof(global::Shadowline.Engine.TextLabel), static (o, v) => ((global::Shadowline.Game.ShopDeal)o).@caption = (global::Shadowline.Engine.TextLabel)v),
            "start" => new SceneMember(typeof(global::Shadowline.Engine.Button), static (o, v) => ((global::Shadowline.Game.ShopDeal)o).@start = (global::Shadowline.Engine.Button)v),
            _ => null,
        }, 16);
        SceneBindings.Add(typeof(global::Shadowline.Game.Turntable), static () => new global::Shadowline.Game.Turntable(), static name => name switch
        {
            "degreesPerSecond" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Game.Turntable)o).@degreesPerSecond = (global::System.Single)v),
            _ => null,
        }, 16);
        SceneBindings.Add(typeof(global::Shadowline.Game.Tutorail), static () => new global::Shadowline.Game.Tutorail(), static name => name switch
        {
            "Movementtest" => new SceneMember(typeof(global::Shadowline.Game.Movementtest), static (o, v) => ((global::Shadowline.Game.Tutorail)o).@Movementtest = (global::Shadowline.Game.Movementtest)v),
            "Pannel1" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.Tutorail)o).@Pannel1 = (global::Shadowline.Engine.GameObject)v),
            "Pannel2" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.Tutorail)o).@Pannel2 = (global::Shadowline.Engine.GameObject)v),
            "Pannel3" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.Tutorail)o).@Pannel3 = (global::Shadowline.Engine.GameObject)v),
            "Pannel4" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.Tutorail)o).@Pannel4 = (global::Shadowline.Engine.GameObject)v),
            "anim" => new SceneMember(typeof(global::Shadowline.Engine.Animator), static (o, v) => ((global::Shadowline.Game.Tutorail)o).@anim = (global::Shadowline.Engine.Animator)v),
            _ => null,
        }, 72);
        SceneBindings.Add(typeof(global::Shadowline.Game.UIManager), static () => new global::Shadowline.Game.UIManager(), static name => name switch
        {
            _ => null,
        }, 7);
        SceneBindings.Add(typeof(global::Shadowline.Game.UiManager), static () => new global::Shadowline.Game.UiManager(), static name => name switch
        {
            "ShopUI" => new SceneMember(typeof(global::Shadowline.Engine.Canvas), static (o, v) => ((global::Shadowline.Game.UiManager)o).@ShopUI = (global::Shadowline.Engine.Canvas)v),
            "canvas" => new SceneMember(typeof(global::Shadowline.Engine.Canvas), static (o, v) => ((global::Shadowline.Game.UiManager)o).@canvas = (global::Shadowline.Engine.Canvas)v),
            "setting" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.UiManager)o).@setting = (global::Shadowline.Engine.GameObject)v),
            "shop" => new SceneMember(typeof(global::Shadowline.Engine.GameObject), static (o, v) => ((global::Shadowline.Game.UiManager)o).@shop = (global::Shadowline.Engine.GameObject)v),
            "speedup" => new SceneMember(typeof(global::Shadowline.Engine.TextLabel), static (o, v) => ((global::Shadowline.Game.UiManager)o).@speedup = (global::Shadowline.Engine.TextLabel)v),
            "speedup1" => new SceneMember(typeof(global::Shadowline.Engine.TextLabel), static (o, v) => ((global::Shadowline.Game.UiManager)o).@speedup1 = (global::Shadowline.Engine.TextLabel)v),
            _ => null,
        }, 30);
        SceneBindings.Add(typeof(global::Shadowline.Game.VibrationCaption), static () => new global::Shadowline.Game.VibrationCaption(), static name => name switch
        {
            "offText" => new SceneMember(typeof(global::System.String), static (o, v) => ((global::Shadowline.Game.VibrationCaption)o).@offText = (global::System.String)v),
            "onText" => new SceneMember(typeof(global::System.String), static (o, v) => ((global::Shadowline.Game.VibrationCaption)o).@onText = (global::System.String)v),
            _ => null,
        }, 24);
        SceneBindings.AddList(typeof(global::System.Collections.Generic.List<global::Shadowline.Engine.Animator>), static () => new global::System.Collections.Generic.List<global::Shadowline.Engine.Animator>());
    }
}
