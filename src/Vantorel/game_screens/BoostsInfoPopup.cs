namespace Vantorel;
