/*
 * Extends the spawn, stream and events of VehicleNetwork with what a car needs beyond its pose.
 * After the base has spawned the car, the owner's side hooks its gear and light events, which go
 * out as remote calls, while a copy's car gets this component as its CarControl. OnSerializeView
 * then fills the control fields on the copy, and the car reads them through the ICarControl
 * properties.
 */
using Engine;

namespace Tarvo;

/// <summary>
/// The car side of the synchronisation: on the owner the player rig drives the car and its controls, gear and
/// light switches go out; on a copy this component is the car's control, fed by the stream, so wheels, sounds,
/// effects and lights react as on the owner's screen.
/// </summary>
public class CarNetwork : VehicleNetwork, ICarControl
{
    public CarController? SyncCar { get; set; }
    public CarLighting? CarLighting;

    /// <summary>
    /// Written by the stream on a copy and read by the car through the properties below.
    /// </summary>
    public float m_Acceleration, m_BrakeReverse, m_Horizontal, m_Pitch;
    public bool m_HandBrake, m_Boost;

    public virtual float Acceleration => m_Acceleration;
    public virtual float BrakeReverse => m_BrakeReverse;
    public virtual float Horizontal => m_Horizontal;
    public virtual float Pitch => m_Pitch;
    public virtual bool HandBrake => m_HandBrake;
    public virtual bool Boost => m_Boost;

    [NetRpc]
    public override void PRCSpawnVehicle(string vehicleName, Vector3 position, Quaternion rotation)
    {
        base.PRCSpawnVehicle(vehicleName, position, rotation);
        // The base call must come first: it removes the previous car and sets SyncVehicle, which
        // stays null for a refused pose or an unknown name.
        SyncCar = SyncVehicle;
        if (SyncCar is null || !SyncCar)
        {
            Debug.LogError("[CarNetwork] CarController not found");
            Destroy(this);
            return;
        }
        if (isLocalPlayer)
        {
            var rig = PlayerController.GetOrCreatePlayerController();
            if (rig is not null && rig) rig.EnterInCar(SyncCar);
        }
        else SyncCar.CarControl = this;
        // Looked up on copies too, because RpcSendLighting needs it there; only the owner goes on
        // to subscribe.
        CarLighting = SyncCar.GetComponentInChildren<CarLighting>();
        if (!isLocalPlayer) return;
        if (CarLighting is not null && CarLighting) CarLighting.OnSetActiveLight += SyncLighting;
        SyncCar.OnChangeGearAction += OnChangeGear;
    }

    public override void OnSerializeView(NetStream stream, NetMessageInfo info)
    {
        // The base pose comes first in both directions. The seven values after it must be read in
        // the order and types they are written: three bytes, a bool, a byte, two bools.
        base.OnSerializeView(stream, info);
        var car = SyncCar;
        if (car is null || !car) return;
        if (stream.IsWriting)
        {
            // Throttle and brake are the car's own current values, the rest comes from its
            // control; without a control those go out as neutral.
            var control = car.CarControl;
            float steer = control?.Horizontal ?? 0f;
            stream.SendNext(car.CurrentAcceleration.ToByte01());
            stream.SendNext(car.CurrentBrake.ToByte01());
            // The byte carries no sign, so steering is split: -0.5 travels as 0.5 with the flag
            // true, and the reader negates it again.
            stream.SendNext(MathF.Abs(steer).ToByte01());
            stream.SendNext(steer < 0f);
            // Pitch is signed (nose down is negative): it travels as (pitch + 1) / 2.
            stream.SendNext(((Math.Clamp(control?.Pitch ?? 0f, -1f, 1f) + 1f) * 0.5f).ToByte01());
            stream.SendNext(control?.HandBrake ?? false);
            stream.SendNext(control?.Boost ?? false);
            return;
        }
        // Everything is read into locals before a field changes, so an incomplete message leaves
        // the last controls in force.
        if (!stream.TryReceive(out byte throttle) || !stream.TryReceive(out byte brake) || !stream.TryReceive(out byte steerMagnitude)
            || !stream.TryReceive(out bool left) || !stream.TryReceive(out byte pitch)
            || !stream.TryReceive(out bool handBrake) || !stream.TryReceive(out bool boost))
        {
            Drop("a stream message without the controls");
            return;
        }
        m_Acceleration = throttle.ToFloat01();
        m_BrakeReverse = brake.ToFloat01();
        m_Horizontal = left ? -steerMagnitude.ToFloat01() : steerMagnitude.ToFloat01();
        // Undoes the sender's mapping: a received 0.75 gives a pitch of 0.5.
        m_Pitch = pitch.ToFloat01() * 2f - 1f;
        m_HandBrake = handBrake;
        m_Boost = boost;
    }

    public virtual void OnChangeGear(int gear)
    {
        if (!IsMine) return;
        // Shifted by one because a byte cannot hold -1: gear -1 travels as 0 and gear 3 as 4. The
        // cast matches the byte parameter of RpcSendGear.
        NetworkObject?.Rpc(nameof(RpcSendGear), RpcTarget.Others, (byte)Math.Clamp(gear + 1, 0, 255));
    }

    public virtual void SyncLighting(CarLightType type, bool value)
    {
        // Brake and reverse lamps follow each device's own copy of the pedals and gear.
        if (type is CarLightType.Brake or CarLightType.Reverse || !IsMine) return;
        NetworkObject?.Rpc(nameof(RpcSendLighting), RpcTarget.Others, type, value);
    }

    [NetRpc]
    public virtual void RpcSendGear(byte value)
    {
        if (IsMine || SyncCar is not { } car || !car) return;
        // The lowest byte gives -1, so only the upper end needs a check. With 5 forward gears a
        // received 9 means gear 8, which is logged and set as 5.
        int gear = value - 1;
        if (gear > car.ForwardGearsCount)
        {
            Drop($"gear {gear} (the car has {car.ForwardGearsCount})");
            gear = car.ForwardGearsCount;
        }
        car.CurrentGear = gear;
    }

    [NetRpc]
    public virtual void RpcSendLighting(CarLightType type, bool on)
    {
        // The pedal-driven lamps are refused on receipt as well, so a call cannot override what
        // this device works out itself.
        if (IsMine || type is CarLightType.Brake or CarLightType.Reverse) return;
        if (CarLighting is { } lights && lights) lights.SetLights(type, on);
    }
}
