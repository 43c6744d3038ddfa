VidOvuz/BloodInk
