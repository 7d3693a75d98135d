// Written by the scene bindings test from the types' members; do not edit by hand.
// After changing a type scene files use, run: SHADOWLINE_WRITE_BINDINGS=1 dotnet test --filter SceneBindings
#nullable disable
using Shadowline.Engine;

namespace Shadowline.Engine;

internal static class EngineSceneBindings
{
    internal static void AddAll()
    {
        SceneBindings.Add(typeof(global::Shadowline.Engine.AdCard), static () => new global::Shadowline.Engine.AdCard(), static name => name switch
        {
            _ => null,
        }, 1040);
        SceneBindings.Add(typeof(global::Shadowline.Engine.Animator), static () => new global::Shadowline.Engine.Animator(), static name => name switch
        {
            "enabled" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Behaviour)o).@enabled = (global::System.Boolean)v),
            _ => null,
        }, 0);
        SceneBindings.Add(typeof(global::Shadowline.Engine.BezierPath), static () => new global::Shadowline.Engine.BezierPath(), static name => name switch
        {
            "closed" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.BezierPath)o).@closed = (global::System.Boolean)v),
            "points" => new SceneMember(typeof(global::System.Numerics.Vector3[]), static (o, v) => ((global::Shadowline.Engine.BezierPath)o).@points = (global::System.Numerics.Vector3[])v),
            "spacing" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Engine.BezierPath)o).@spacing = (global::System.Single)v),
            _ => null,
        }, 0);
        SceneBindings.Add(typeof(global::Shadowline.Engine.BoxCollider), static () => new global::Shadowline.Engine.BoxCollider(), static name => name switch
        {
            "center" => new SceneMember(typeof(global::System.Numerics.Vector3), static (o, v) => ((global::Shadowline.Engine.BoxCollider)o).@center = (global::System.Numerics.Vector3)v),
            "enabled" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Behaviour)o).@enabled = (global::System.Boolean)v),
            "isTrigger" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Collider)o).@isTrigger = (global::System.Boolean)v),
            "size" => new SceneMember(typeof(global::System.Numerics.Vector3), static (o, v) => ((global::Shadowline.Engine.BoxCollider)o).@size = (global::System.Numerics.Vector3)v),
            _ => null,
        }, 6);
        SceneBindings.Add(typeof(global::Shadowline.Engine.Button), static () => new global::Shadowline.Engine.Button(), static name => name switch
        {
            "argument" => new SceneMember(typeof(global::System.String), static (o, v) => ((global::Shadowline.Engine.Button)o).@argument = (global::System.String)v),
            "enabled" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Behaviour)o).@enabled = (global::System.Boolean)v),
            "hoverColor" => new SceneMember(typeof(global::Shadowline.Engine.Color), static (o, v) => ((global::Shadowline.Engine.Button)o).@hoverColor = (global::Shadowline.Engine.Color)v),
            "interactable" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Button)o).@interactable = (global::System.Boolean)v),
            "isCancel" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Button)o).@isCancel = (global::System.Boolean)v),
            "normalColor" => new SceneMember(typeof(global::Shadowline.Engine.Color), static (o, v) => ((global::Shadowline.Engine.Button)o).@normalColor = (global::Shadowline.Engine.Color)v),
            "onClick" => new SceneMember(typeof(global::System.Action), static (o, v) => ((global::Shadowline.Engine.Button)o).@onClick = (global::System.Action)v),
            "operation" => new SceneMember(typeof(global::System.String), static (o, v) => ((global::Shadowline.Engine.Button)o).@operation = (global::System.String)v),
            "pressedColor" => new SceneMember(typeof(global::Shadowline.Engine.Color), static (o, v) => ((global::Shadowline.Engine.Button)o).@pressedColor = (global::Shadowline.Engine.Color)v),
            "target" => new SceneMember(typeof(global::Shadowline.Engine.Component), static (o, v) => ((global::Shadowline.Engine.Button)o).@target = (global::Shadowline.Engine.Component)v),
            _ => null,
        }, 6);
        SceneBindings.Add(typeof(global::Shadowline.Engine.Camera), static () => new global::Shadowline.Engine.Camera(), static name => name switch
        {
            "backgroundColor" => new SceneMember(typeof(global::Shadowline.Engine.Color), static (o, v) => ((global::Shadowline.Engine.Camera)o).@backgroundColor = (global::Shadowline.Engine.Color)v),
            "enabled" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Behaviour)o).@enabled = (global::System.Boolean)v),
            "farClipPlane" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Engine.Camera)o).@farClipPlane = (global::System.Single)v),
            "fieldOfView" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Engine.Camera)o).@fieldOfView = (global::System.Single)v),
            "nearClipPlane" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Engine.Camera)o).@nearClipPlane = (global::System.Single)v),
            _ => null,
        }, 0);
        SceneBindings.Add(typeof(global::Shadowline.Engine.Canvas), static () => new global::Shadowline.Engine.Canvas(), static name => name switch
        {
            "enabled" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Behaviour)o).@enabled = (global::System.Boolean)v),
            "sortingOrder" => new SceneMember(typeof(global::System.Int32), static (o, v) => ((global::Shadowline.Engine.Canvas)o).@sortingOrder = (global::System.Int32)v),
            _ => null,
        }, 0);
        SceneBindings.Add(typeof(global::Shadowline.Engine.CapsuleCollider), static () => new global::Shadowline.Engine.CapsuleCollider(), static name => name switch
        {
            "center" => new SceneMember(typeof(global::System.Numerics.Vector3), static (o, v) => ((global::Shadowline.Engine.CapsuleCollider)o).@center = (global::System.Numerics.Vector3)v),
            "direction" => new SceneMember(typeof(global::System.Int32), static (o, v) => ((global::Shadowline.Engine.CapsuleCollider)o).@direction = (global::System.Int32)v),
            "enabled" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Behaviour)o).@enabled = (global::System.Boolean)v),
            "height" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Engine.CapsuleCollider)o).@height = (global::System.Single)v),
            "isTrigger" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Collider)o).@isTrigger = (global::System.Boolean)v),
            "radius" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Engine.CapsuleCollider)o).@radius = (global::System.Single)v),
            _ => null,
        }, 6);
        SceneBindings.Add(typeof(global::Shadowline.Engine.DailyRewardPanel), static () => new global::Shadowline.Engine.DailyRewardPanel(), static name => name switch
        {
            _ => null,
        }, 0);
        SceneBindings.Add(typeof(global::Shadowline.Engine.Image), static () => new global::Shadowline.Engine.Image(), static name => name switch
        {
            "color" => new SceneMember(typeof(global::Shadowline.Engine.Color), static (o, v) => ((global::Shadowline.Engine.Image)o).@color = (global::Shadowline.Engine.Color)v),
            "enabled" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Behaviour)o).@enabled = (global::System.Boolean)v),
            "raycastTarget" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Image)o).@raycastTarget = (global::System.Boolean)v),
            "texture" => new SceneMember(typeof(global::System.String), static (o, v) => ((global::Shadowline.Engine.Image)o).@texture = (global::System.String)v),
            _ => null,
        }, 6);
        SceneBindings.Add(typeof(global::Shadowline.Engine.KeyShortcut), static () => new global::Shadowline.Engine.KeyShortcut(), static name => name switch
        {
            "enabled" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Behaviour)o).@enabled = (global::System.Boolean)v),
            "key" => new SceneMember(typeof(global::Shadowline.Engine.UiKey), static (o, v) => ((global::Shadowline.Engine.KeyShortcut)o).@key = (global::Shadowline.Engine.UiKey)v),
            _ => null,
        }, 16);
        SceneBindings.Add(typeof(global::Shadowline.Engine.LevelAudio), static () => new global::Shadowline.Engine.LevelAudio(), static name => name switch
        {
            "ambient" => new SceneMember(typeof(global::System.String), static (o, v) => ((global::Shadowline.Engine.LevelAudio)o).@ambient = (global::System.String)v),
            "enabled" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Behaviour)o).@enabled = (global::System.Boolean)v),
            "surface" => new SceneMember(typeof(global::System.String), static (o, v) => ((global::Shadowline.Engine.LevelAudio)o).@surface = (global::System.String)v),
            _ => null,
        }, 1038);
        SceneBindings.Add(typeof(global::Shadowline.Engine.Material), static () => new global::Shadowline.Engine.Material(), static name => name switch
        {
            "color" => new SceneMember(typeof(global::Shadowline.Engine.Color), static (o, v) => ((global::Shadowline.Engine.Material)o).@color = (global::Shadowline.Engine.Color)v),
            "danger" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Material)o).@danger = (global::System.Boolean)v),
            "texture" => new SceneMember(typeof(global::System.String), static (o, v) => ((global::Shadowline.Engine.Material)o).@texture = (global::System.String)v),
            "transparent" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Material)o).@transparent = (global::System.Boolean)v),
            "unlit" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Material)o).@unlit = (global::System.Boolean)v),
            _ => null,
        });
        SceneBindings.Add(typeof(global::Shadowline.Engine.Mesh), static () => new global::Shadowline.Engine.Mesh(), static name => name switch
        {
            "name" => new SceneMember(typeof(global::System.String), static (o, v) => ((global::Shadowline.Engine.Mesh)o).@name = (global::System.String)v),
            "normals" => new SceneMember(typeof(global::System.Numerics.Vector3[]), static (o, v) => ((global::Shadowline.Engine.Mesh)o).@normals = (global::System.Numerics.Vector3[])v),
            "triangles" => new SceneMember(typeof(global::System.Int32[]), static (o, v) => ((global::Shadowline.Engine.Mesh)o).@triangles = (global::System.Int32[])v),
            "uv" => new SceneMember(typeof(global::System.Numerics.Vector2[]), static (o, v) => ((global::Shadowline.Engine.Mesh)o).@uv = (global::System.Numerics.Vector2[])v),
            "vertices" => new SceneMember(typeof(global::System.Numerics.Vector3[]), static (o, v) => ((global::Shadowline.Engine.Mesh)o).@vertices = (global::System.Numerics.Vector3[])v),
            _ => null,
        });
        SceneBindings.Add(typeof(global::Shadowline.Engine.MeshCollider), static () => new global::Shadowline.Engine.MeshCollider(), static name => name switch
        {
            "enabled" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Behaviour)o).@enabled = (global::System.Boolean)v),
            "isTrigger" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Collider)o).@isTrigger = (global::System.Boolean)v),
            "sharedMesh" => new SceneMember(typeof(global::Shadowline.Engine.Mesh), static (o, v) => ((global::Shadowline.Engine.MeshCollider)o).@sharedMesh = (global::Shadowline.Engine.Mesh)v),
            _ => null,
        }, 6);
        SceneBindings.Add(typeof(global::Shadowline.Engine.MeshFilter), static () => new global::Shadowline.Engine.MeshFilter(), static name => name switch
        {
            "mesh" => new SceneMember(typeof(global::Shadowline.Engine.Mesh), static (o, v) => ((global::Shadowline.Engine.MeshFilter)o).@mesh = (global::Shadowline.Engine.Mesh)v),
            "primitive" => new SceneMember(typeof(global::Shadowline.Engine.PrimitiveShape), static (o, v) => ((global::Shadowline.Engine.MeshFilter)o).@primitive = (global::Shadowline.Engine.PrimitiveShape)v),
            _ => null,
        }, 0);
        SceneBindings.Add(typeof(global::Shadowline.Engine.MeshRenderer), static () => new global::Shadowline.Engine.MeshRenderer(), static name => name switch
        {
            "castShadows" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.MeshRenderer)o).@castShadows = (global::System.Boolean)v),
            "enabled" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Behaviour)o).@enabled = (global::System.Boolean)v),
            "material" => new SceneMember(typeof(global::Shadowline.Engine.Material), static (o, v) => ((global::Shadowline.Engine.MeshRenderer)o).@material = (global::Shadowline.Engine.Material)v),
            _ => null,
        }, 0);
        SceneBindings.Add(typeof(global::Shadowline.Engine.ParticleEffect), static () => new global::Shadowline.Engine.ParticleEffect(), static name => name switch
        {
            "color" => new SceneMember(typeof(global::Shadowline.Engine.Color), static (o, v) => ((global::Shadowline.Engine.ParticleEffect)o).@color = (global::Shadowline.Engine.Color)v),
            "emitOnStart" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.ParticleEffect)o).@emitOnStart = (global::System.Boolean)v),
            "enabled" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Behaviour)o).@enabled = (global::System.Boolean)v),
            "gravity" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Engine.ParticleEffect)o).@gravity = (global::System.Single)v),
            "lifetime" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Engine.ParticleEffect)o).@lifetime = (global::System.Single)v),
            "maxParticles" => new SceneMember(typeof(global::System.Int32), static (o, v) => ((global::Shadowline.Engine.ParticleEffect)o).@maxParticles = (global::System.Int32)v),
            "size" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Engine.ParticleEffect)o).@size = (global::System.Single)v),
            "speed" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Engine.ParticleEffect)o).@speed = (global::System.Single)v),
            "spread" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Engine.ParticleEffect)o).@spread = (global::System.Single)v),
            "startCount" => new SceneMember(typeof(global::System.Int32), static (o, v) => ((global::Shadowline.Engine.ParticleEffect)o).@startCount = (global::System.Int32)v),
            _ => null,
        }, 24);
        SceneBindings.Add(typeof(global::Shadowline.Engine.PoseDriver), static () => new global::Shadowline.Engine.PoseDriver(), static name => name switch
        {
            "animator" => new SceneMember(typeof(global::Shadowline.Engine.Animator), static (o, v) => ((global::Shadowline.Engine.PoseDriver)o).@animator = (global::Shadowline.Engine.Animator)v),
            "bobHeight" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Engine.PoseDriver)o).@bobHeight = (global::System.Single)v),
            "body" => new SceneMember(typeof(global::Shadowline.Engine.Transform), static (o, v) => ((global::Shadowline.Engine.PoseDriver)o).@body = (global::Shadowline.Engine.Transform)v),
            "enabled" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Behaviour)o).@enabled = (global::System.Boolean)v),
            "fallSeconds" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Engine.PoseDriver)o).@fallSeconds = (global::System.Single)v),
            "head" => new SceneMember(typeof(global::Shadowline.Engine.Transform), static (o, v) => ((global::Shadowline.Engine.PoseDriver)o).@head = (global::Shadowline.Engine.Transform)v),
            "leftArm" => new SceneMember(typeof(global::Shadowline.Engine.Transform), static (o, v) => ((global::Shadowline.Engine.PoseDriver)o).@leftArm = (global::Shadowline.Engine.Transform)v),
            "leftLeg" => new SceneMember(typeof(global::Shadowline.Engine.Transform), static (o, v) => ((global::Shadowline.Engine.PoseDriver)o).@leftLeg = (global::Shadowline.Engine.Transform)v),
            "limbSwingDegrees" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Engine.PoseDriver)o).@limbSwingDegrees = (global::System.Single)v),
            "muzzle" => new SceneMember(typeof(global::Shadowline.Engine.ParticleEffect), static (o, v) => ((global::Shadowline.Engine.PoseDriver)o).@muzzle = (global::Shadowline.Engine.ParticleEffect)v),
            "muzzleBurst" => new SceneMember(typeof(global::System.Int32), static (o, v) => ((global::Shadowline.Engine.PoseDriver)o).@muzzleBurst = (global::System.Int32)v),
            "recoilDegrees" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Engine.PoseDriver)o).@recoilDegrees = (global::System.Single)v),
            "rightArm" => new SceneMember(typeof(global::Shadowline.Engine.Transform), static (o, v) => ((global::Shadowline.Engine.PoseDriver)o).@rightArm = (global::Shadowline.Engine.Transform)v),
            "rightLeg" => new SceneMember(typeof(global::Shadowline.Engine.Transform), static (o, v) => ((global::Shadowline.Engine.PoseDriver)o).@rightLeg = (global::Shadowline.Engine.Transform)v),
            "shotInterval" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Engine.PoseDriver)o).@shotInterval = (global::System.Single)v),
            "stepsPerSecond" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Engine.PoseDriver)o).@stepsPerSecond = (global::System.Single)v),
            _ => null,
        }, 24);
        SceneBindings.Add(typeof(global::Shadowline.Engine.RawImage), static () => new global::Shadowline.Engine.RawImage(), static name => name switch
        {
            "color" => new SceneMember(typeof(global::Shadowline.Engine.Color), static (o, v) => ((global::Shadowline.Engine.RawImage)o).@color = (global::Shadowline.Engine.Color)v),
            "enabled" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Behaviour)o).@enabled = (global::System.Boolean)v),
            "raycastTarget" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.RawImage)o).@raycastTarget = (global::System.Boolean)v),
            "texture" => new SceneMember(typeof(global::System.String), static (o, v) => ((global::Shadowline.Engine.RawImage)o).@texture = (global::System.String)v),
            _ => null,
        }, 6);
        SceneBindings.Add(typeof(global::Shadowline.Engine.RectLayout), static () => new global::Shadowline.Engine.RectLayout(), static name => name switch
        {
            "anchorMax" => new SceneMember(typeof(global::System.Numerics.Vector2), static (o, v) => ((global::Shadowline.Engine.RectLayout)o).@anchorMax = (global::System.Numerics.Vector2)v),
            "anchorMin" => new SceneMember(typeof(global::System.Numerics.Vector2), static (o, v) => ((global::Shadowline.Engine.RectLayout)o).@anchorMin = (global::System.Numerics.Vector2)v),
            "anchoredPosition" => new SceneMember(typeof(global::System.Numerics.Vector2), static (o, v) => ((global::Shadowline.Engine.RectLayout)o).@anchoredPosition = (global::System.Numerics.Vector2)v),
            "pivot" => new SceneMember(typeof(global::System.Numerics.Vector2), static (o, v) => ((global::Shadowline.Engine.RectLayout)o).@pivot = (global::System.Numerics.Vector2)v),
            "sizeDelta" => new SceneMember(typeof(global::System.Numerics.Vector2), static (o, v) => ((global::Shadowline.Engine.RectLayout)o).@sizeDelta = (global::System.Numerics.Vector2)v),
            _ => null,
        }, 0);
        SceneBindings.Add(typeof(global::Shadowline.Engine.Rigidbody), static () => new global::Shadowline.Engine.Rigidbody(), static name => name switch
        {
            "isKinematic" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Rigidbody)o).@isKinematic = (global::System.Boolean)v),
            "useGravity" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Rigidbody)o).@useGravity = (global::System.Boolean)v),
            _ => null,
        }, 6);
        SceneBindings.Add(typeof(global::Shadowline.Engine.SaveNotice), static () => new global::Shadowline.Engine.SaveNotice(), static name => name switch
        {
            _ => null,
        }, 16);
        SceneBindings.Add(typeof(global::Shadowline.Engine.SceneLight), static () => new global::Shadowline.Engine.SceneLight(), static name => name switch
        {
            "color" => new SceneMember(typeof(global::Shadowline.Engine.Color), static (o, v) => ((global::Shadowline.Engine.SceneLight)o).@color = (global::Shadowline.Engine.Color)v),
            "direction" => new SceneMember(typeof(global::System.Numerics.Vector3), static (o, v) => ((global::Shadowline.Engine.SceneLight)o).@direction = (global::System.Numerics.Vector3)v),
            "enabled" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Behaviour)o).@enabled = (global::System.Boolean)v),
            "groundColor" => new SceneMember(typeof(global::Shadowline.Engine.Color), static (o, v) => ((global::Shadowline.Engine.SceneLight)o).@groundColor = (global::Shadowline.Engine.Color)v),
            "shadowStrength" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Engine.SceneLight)o).@shadowStrength = (global::System.Single)v),
            "skyColor" => new SceneMember(typeof(global::Shadowline.Engine.Color), static (o, v) => ((global::Shadowline.Engine.SceneLight)o).@skyColor = (global::Shadowline.Engine.Color)v),
            _ => null,
        }, 0);
        SceneBindings.Add(typeof(global::Shadowline.Engine.Slider), static () => new global::Shadowline.Engine.Slider(), static name => name switch
        {
            "backgroundColor" => new SceneMember(typeof(global::Shadowline.Engine.Color), static (o, v) => ((global::Shadowline.Engine.Slider)o).@backgroundColor = (global::Shadowline.Engine.Color)v),
            "enabled" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Behaviour)o).@enabled = (global::System.Boolean)v),
            "fillColor" => new SceneMember(typeof(global::Shadowline.Engine.Color), static (o, v) => ((global::Shadowline.Engine.Slider)o).@fillColor = (global::Shadowline.Engine.Color)v),
            "value" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Engine.Slider)o).@value = (global::System.Single)v),
            _ => null,
        }, 0);
        SceneBindings.Add(typeof(global::Shadowline.Engine.SphereCollider), static () => new global::Shadowline.Engine.SphereCollider(), static name => name switch
        {
            "center" => new SceneMember(typeof(global::System.Numerics.Vector3), static (o, v) => ((global::Shadowline.Engine.SphereCollider)o).@center = (global::System.Numerics.Vector3)v),
            "enabled" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Behaviour)o).@enabled = (global::System.Boolean)v),
            "isTrigger" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Collider)o).@isTrigger = (global::System.Boolean)v),
            "radius" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Engine.SphereCollider)o).@radius = (global::System.Single)v),
            _ => null,
        }, 6);
        SceneBindings.Add(typeof(global::Shadowline.Engine.TextLabel), static () => new global::Shadowline.Engine.TextLabel(), static name => name switch
        {
            "alignment" => new SceneMember(typeof(global::Shadowline.Engine.TextAlign), static (o, v) => ((global::Shadowline.Engine.TextLabel)o).@alignment = (global::Shadowline.Engine.TextAlign)v),
            "color" => new SceneMember(typeof(global::Shadowline.Engine.Color), static (o, v) => ((global::Shadowline.Engine.TextLabel)o).@color = (global::Shadowline.Engine.Color)v),
            "enabled" => new SceneMember(typeof(global::System.Boolean), static (o, v) => ((global::Shadowline.Engine.Behaviour)o).@enabled = (global::System.Boolean)v),
            "fontSize" => new SceneMember(typeof(global::System.Single), static (o, v) => ((global::Shadowline.Engine.TextLabel)o).@fontSize = (global::System.Single)v),
            "text" => new SceneMember(typeof(global::System.String), static (o, v) => ((global::Shadowline.Engine.TextLabel)o).@text = (global::System.String)v),
            _ => null,
        }, 0);
        SceneBindings.Add(typeof(global::Shadowline.Engine.Transform), static () => new global::Shadowline.Engine.Transform(), static name => name switch
        {
            "eulerAngles" => new SceneMember(typeof(global::System.Numerics.Vector3), static (o, v) => ((global::Shadowline.Engine.Transform)o).@eulerAngles = (global::System.Numerics.Vector3)v),
            "localEulerAngles" => new SceneMember(typeof(global::System.Numerics.Vector3), static (o, v) => ((global::Shadowline.Engine.Transform)o).@localEulerAngles = (global::System.Numerics.Vector3)v),
            "localPosition" => new SceneMember(typeof(global::System.Numerics.Vector3), static (o, v) => ((global::Shadowline.Engine.Transform)o).@localPosition = (global::System.Numerics.Vector3)v),
            "localRotation" => new SceneMember(typeof(global::System.Numerics.Quaternion), static (o, v) => ((global::Shadowline.Engine.Transform)o).@localRotation = (global::System.Numerics.Quaternion)v),
            "localScale" => new SceneMember(typeof(global::System.Numerics.Vector3), static (o, v) => ((global::Shadowline.Engine.Transform)o).@localScale = (global::System.Numerics.Vector3)v),
            "position" => new SceneMember(typeof(global::System.Numerics.Vector3), static (o, v) => ((global::Shadowline.Engine.Transform)o).@position = (global::System.Numerics.Vector3)v),
            "rotation" => new SceneMember(typeof(global::System.Numerics.Quaternion), static (o, v) => ((global::Shadowline.Engine.Transform)o).@rotation = (global::System.Numerics.Quaternion)v),
            _ => null,
        }, 0);
        SceneBindings.AddEnum(typeof(global::Shadowline.Engine.PrimitiveShape), ["None", "Cube", "Sphere", "Cylinder", "Capsule", "Plane", "Quad"], [global::Shadowline.Engine.PrimitiveShape.@None, global::Shadowline.Engine.PrimitiveShape.@Cube, global::Shadowline.Engine.PrimitiveShape.@Sphere, global::Shadowline.Engine.PrimitiveShape.@Cylinder, global::Shadowline.Engine.PrimitiveShape.@Capsule, global::Shadowline.Engine.PrimitiveShape.@Plane, global::Shadowline.Engine.PrimitiveShape.@Quad]);
        SceneBindings.AddEnum(typeof(global::Shadowline.Engine.TextAlign), ["Left", "Center", "Right"], [global::Shadowline.Engine.TextAlign.@Left, global::Shadowline.Engine.TextAlign.@Center, global::Shadowline.Engine.TextAlign.@Right]);
        SceneBindings.AddEnum(typeof(global::Shadowline.Engine.UiKey), ["None", "Left", "Right", "Up", "Down", "Enter", "Back", "Digit1", "Digit2", "Digit3", "B", "D", "O", "R", "S", "V", "W"], [global::Shadowline.Engine.UiKey.@None, global::Shadowline.Engine.UiKey.@Left, global::Shadowline.Engine.UiKey.@Right, global::Shadowline.Engine.UiKey.@Up, global::Shadowline.Engine.UiKey.@Down, global::Shadowline.Engine.UiKey.@Enter, global::Shadowline.Engine.UiKey.@Back, global::Shadowline.Engine.UiKey.@Digit1, global::Shadowline.Engine.UiKey.@Digit2, global::Shadowline.Engine.UiKey.@Digit3, global::Shadowline.Engine.UiKey.@B, global::Shadowline.Engine.UiKey.@D, global::Shadowline.Engine.UiKey.@O, global::Shadowline.Engine.UiKey.@R, global::Shadowline.Engine.UiKey.@S, global::Shadowline.Engine.UiKey.@V, global::Shadowline.Engine.UiKey.@W]);
    }
}
